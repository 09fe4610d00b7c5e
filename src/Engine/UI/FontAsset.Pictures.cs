using System.Collections.Concurrent;

namespace Engine.UI;

/// <summary>
/// Glyph pictures drawn off the main thread and atlases saved on disk. A distance field costs about a
/// millisecond a glyph, so a new text would stall the frame that shows it; instead the glyph's metrics and its
/// place in the atlas are settled at once (layout never waits) and only its picture arrives a frame or two later.
/// </summary>
public sealed partial class FontAsset
{
    private readonly List<PictureJob> batch = new();
    private readonly ConcurrentQueue<DrawnPicture> drawn = new();
    private readonly List<Task> inFlight = new();
    private int pendingPictures;
    private long applyFrame = -1;
    private int appliedThisFrame;
    private bool applyQueued;

    // Pictures written into the atlas in one frame: a first launch's whole character set lands over a few frames
    // (a few milliseconds each) instead of all in one.
    private const int PicturesPerFrame = 128;
    private (string Folder, string Key)? saveWhenDrawn;
    private Task? saving;

    /// <summary>
    /// Folder where atlases prepared at load are saved, keyed by the font file's content and the settings, and
    /// read back by later loads; null keeps every atlas in memory only.
    /// </summary>
    public static string? AtlasCacheFolder { get; set; }

    /// <summary>
    /// True to draw glyph pictures on workers: glyphs are measured and placed at once and their pictures land in
    /// the atlas at the start of a later frame. False draws them inside the call that asks for them.
    /// </summary>
    public static bool DrawGlyphsOffThread { get; set; }

    /// <summary>
    /// Reads the saved atlas of a font asset file on a worker, so that loading the asset later (on the main thread)
    /// only takes it over; for an app that knows which fonts its first screen needs while its window opens.
    /// Does nothing without <see cref="AtlasCacheFolder"/> or when the file's fonts are not installed.
    /// </summary>
    public static Task PrefetchFile(string fontAssetFile)
    {
        ArgumentNullException.ThrowIfNull(fontAssetFile);
        if (AtlasCacheFolder is null)
        {
            return Task.CompletedTask;
        }

        return Task.Run(() =>
        {
            try
            {
                var settings = System.Text.Json.JsonSerializer.Deserialize<FontAssetSettings>(File.ReadAllBytes(fontAssetFile), ResourceLoader.JsonOptions);
                if (settings is not null)
                {
                    Prefetch(settings, Path.GetDirectoryName(Path.GetFullPath(fontAssetFile)));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
            {
                // The load reads the file itself and reports what is wrong with it.
            }
        });
    }

    /// <summary>
    /// Does on the calling thread (a worker) what a later <see cref="Create"/> of the same settings would spend its
    /// time on outside the atlas: finds and opens the font, reads its saved atlas, or, when there is none yet (a
    /// first launch), finds and opens the fonts for the characters it lacks, so that the load on the main thread
    /// starts no process and reads no file. Does nothing without <see cref="AtlasCacheFolder"/> or when none of the
    /// fonts is installed.
    /// </summary>
    public static void Prefetch(FontAssetSettings settings, string? baseDirectory = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var folder = AtlasCacheFolder;
        if (folder is null)
        {
            return;
        }

        foreach (var source in settings.Sources)
        {
            var path = FontLocator.Find(source, baseDirectory);
#pragma warning disable CA2000 // Owned by the face cache, as in Create.
            if (path is not null && OpenFace(path) is { } face)
#pragma warning restore CA2000
            {
                var key = FontAtlasFile.Key(face.ContentHash, settings);
                if (FontAtlasFile.TryRead(folder, key) is { } saved)
                {
                    FontAtlasFile.Prefetched[key] = saved;
                }
                else
                {
                    LocateOtherFaces(face, CharacterSets.Expand(settings.Characters));
                }

                return;
            }
        }
    }

    /// <summary>Processes started so far to find fonts (fontconfig); a launch with saved answers starts none.</summary>
    public static int FontLookups => FontLocator.Runs;

    /// <summary>
    /// Forgets which fonts were found for which characters (the saved answers are read again), as after a font was
    /// installed while the app runs.
    /// </summary>
    public static void ForgetCharacterFonts() => FontLocator.ForgetCharacters();

    /// <summary>
    /// Forgets atlases read ahead that no load took (the font was loaded before its read-ahead was done, or not at
    /// all); for the end of a launch, when nothing more is read ahead.
    /// </summary>
    public static void DropUnusedPrefetches() => FontAtlasFile.Prefetched.Clear();

    /// <summary>Glyphs whose picture is still being drawn.</summary>
    public int PendingPictures => pendingPictures;

    /// <summary>
    /// Blocks until every picture asked for so far is in the atlas and a prepared atlas is saved; for tools and
    /// tests that read atlas pixels or the saved file.
    /// </summary>
    public void WaitForPictures()
    {
        FlushPictures();
        Task.WaitAll(inFlight.ToArray());
        ApplyDrawn(int.MaxValue);
        saving?.Wait();
    }

    private void QueuePicture(string facePath, int codePoint, float scale, int x, int y, int width, int height)
    {
        batch.Add(new PictureJob(facePath, codePoint, scale, x, y, width, height));
        pendingPictures++;
    }

    private void FlushPictures()
    {
        if (batch.Count == 0)
        {
            return;
        }

        var jobs = batch.ToArray();
        batch.Clear();
        // A few workers for a whole character set on a first launch; a word typed later goes to one.
        var chunks = Math.Clamp(jobs.Length / 32, 1, Math.Max(1, Environment.ProcessorCount / 2));
        var size = (jobs.Length + chunks - 1) / chunks;
        var sdf = IsDistanceField;
        var padding = Padding;
        for (var start = 0; start < jobs.Length; start += size)
        {
            var slice = jobs[start..Math.Min(jobs.Length, start + size)];
            inFlight.Add(Task.Run(() => Draw(slice, sdf, padding)));
        }
    }

    private void Draw(PictureJob[] jobs, bool sdf, int padding)
    {
        // Faces of its own: the rasteriser's state is never shared with the main thread's measuring.
        var opened = new Dictionary<string, FontFace?>(StringComparer.Ordinal);
        try
        {
            foreach (var job in jobs)
            {
                if (!opened.TryGetValue(job.FacePath, out var source))
                {
                    source = FontFace.Open(job.FacePath);
                    opened[job.FacePath] = source;
                }

                var raster = source?.Render(job.CodePoint, job.Scale, sdf, padding) ?? default;
                drawn.Enqueue(new DrawnPicture(job, raster.Pixels ?? [], raster.Width, raster.Height));
            }
        }
        finally
        {
            foreach (var face in opened.Values)
            {
                face?.Dispose();
            }

            MainThreadQueue.Post(ApplyDrawn);
        }
    }

    private void ApplyDrawn() => ApplyDrawn(PicturesPerFrame);

    private void ApplyDrawn(int perFrame)
    {
        if (!IsAlive(this) || !IsAlive(Atlas))
        {
            return;
        }

        if (applyFrame != Clock.FrameCount)
        {
            applyFrame = Clock.FrameCount;
            appliedThisFrame = 0;
            applyQueued = false;
        }

        var any = false;
        while ((perFrame == int.MaxValue || appliedThisFrame < perFrame) && drawn.TryDequeue(out var picture))
        {
            appliedThisFrame++;
            pendingPictures--;
            var job = picture.Job;
            if (picture.Width == job.Width && picture.Height == job.Height && picture.Alpha.Length == job.Width * job.Height)
            {
                WritePicture(job.X, job.Y, job.Width, job.Height, picture.Alpha);
                any = true;
            }
            else if (picture.Width > 0)
            {
                Log.Warning($"Font asset \"{Name}\": the picture of U+{job.CodePoint:X4} came out {picture.Width}x{picture.Height} where {job.Width}x{job.Height} was measured; it is left blank.");
            }
        }

        inFlight.RemoveAll(t => t.IsCompleted);
        if (any)
        {
            Atlas.Apply();
        }

        if (!drawn.IsEmpty && !applyQueued)
        {
            // The rest next frame (the queue runs what was posted before this frame's turn).
            applyQueued = true;
            MainThreadQueue.Post(ApplyDrawn);
        }

        if (pendingPictures == 0 && saveWhenDrawn is { } target)
        {
            saveWhenDrawn = null;
            Save(target.Folder, target.Key);
        }
    }

    private void SaveWhenDrawn(string folder, string key)
    {
        if (pendingPictures == 0)
        {
            Save(folder, key);
        }
        else
        {
            saveWhenDrawn = (folder, key);
        }
    }

    private void Save(string folder, string key)
    {
        var content = Snapshot();
        var name = Name;
        saving = Task.Run(() =>
        {
            try
            {
                FontAtlasFile.Write(folder, key, content);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Only the next launch's speed depends on it.
                MainThreadQueue.Post(() => Log.Warning($"Font asset \"{name}\": its atlas could not be saved in {folder}: {e.Message}"));
            }
        });
    }

    private FontAtlasFile.Content Snapshot()
    {
        var cursor = packer.Cursor;
        var rows = Math.Min(Atlas.Height, cursor.Y + cursor.ShelfHeight);
        var alpha = Atlas.RawData[..(Atlas.Width * rows)].ToArray();

        var saved = glyphs.Values.Select(g => new FontAtlasFile.Glyph(g.CodePoint, g.Advance, g.BearingX, g.BearingY, g.Width, g.Height, g.AtlasRect)).ToArray();
        var others = otherFaces.Select(FontAtlasFile.Describe).OfType<FontAtlasFile.OtherFace>().ToArray();
        return new FontAtlasFile.Content(Atlas.Width, Atlas.Height, cursor, saved, missing.ToArray(), others, alpha);
    }

    /// <summary>Takes a saved atlas; false (nothing changed) when it was made for another atlas width.</summary>
    private bool Restore(FontAtlasFile.Content saved)
    {
        if (saved.Width != Atlas.Width || saved.Height < Atlas.Height)
        {
            return false;
        }

        if (saved.Height != Atlas.Height)
        {
            Atlas.Reinitialize(saved.Width, saved.Height);
            packer.Grow(saved.Height);
        }

        var rows = saved.Alpha.Length / saved.Width;
        Atlas.SetPixelData(0, 0, saved.Width, rows, saved.Alpha);
        packer.Cursor = saved.Cursor;
        foreach (var g in saved.Glyphs)
        {
            var glyph = new FontGlyph(g.CodePoint, g.Advance, g.BearingX, g.BearingY, g.Width, g.Height, g.AtlasRect);
            glyph.UvRect = UvOf(glyph.AtlasRect);
            glyphs[g.CodePoint] = glyph;
        }

        missing.UnionWith(saved.Missing);
        otherFaces.UnionWith(saved.OtherFaces.Select(o => o.Path));
        Atlas.Apply();
        return true;
    }

    private readonly record struct PictureJob(string FacePath, int CodePoint, float Scale, int X, int Y, int Width, int Height);

    private readonly record struct DrawnPicture(PictureJob Job, byte[] Alpha, int Width, int Height);
}
