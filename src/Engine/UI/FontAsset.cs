namespace Engine.UI;

/// <summary>
/// A font ready for drawing: a glyph atlas, per-character metrics and face metrics, sampled from a font
/// file found on the machine. Characters not prepared at load are rasterised into the atlas on first use
/// (from a system font that has them when the asset's own font lacks them); the atlas texture's version
/// changes then so renderers re-upload it. Atlas pixels are white with the glyph in alpha: coverage for
/// plain fonts, a distance field (0.5 on the outline) for distance-field fonts.
/// </summary>
public sealed partial class FontAsset : AssetObject
{
    /// <summary>The shader name the UI uses for distance-field fonts unless a font asset file names another.</summary>
    public const string DistanceFieldShader = "UI/DistanceFieldText";

    /// <summary>The shader name the UI uses for plain coverage fonts.</summary>
    public const string BitmapShader = "UI/Text";

    private const int MaxAtlasFactor = 4;
    private static readonly Dictionary<string, FontFace?> faces = new(StringComparer.Ordinal);
    private readonly Dictionary<int, FontGlyph> glyphs = new();
    private readonly HashSet<int> missing = new();
    private readonly FontFace face;
    private readonly GlyphPacker packer;
    private readonly float pixelHeight;
    private readonly HashSet<string> otherFaces = new(StringComparer.Ordinal);
    private bool atlasFullReported;

    private FontAsset(FontFace face, FontAssetSettings settings, string familyName, bool isFallback)
    {
        this.face = face;
        IsDistanceField = settings.DistanceField;
        Padding = Math.Max(0, settings.Padding);
        IsFallback = isFallback;
        ShaderName = settings.ShaderName ?? (IsDistanceField ? DistanceFieldShader : BitmapShader);
        pixelHeight = Math.Max(1, settings.PointSize);
        var scale = face.ScaleForPixelHeight(pixelHeight);
        var (ascent, descent, lineGap) = face.VerticalMetrics();
        FaceInfo = new FontFaceInfo(familyName, (int)pixelHeight, scale, ascent * scale, descent * scale, lineGap * scale);
        var width = Math.Clamp(settings.AtlasWidth, 16, 8192);
        var height = Math.Clamp(settings.AtlasHeight, 16, 8192);
        // Only the alpha carries a glyph, so the atlas keeps one byte a pixel (a quarter of the memory, here and on the GPU).
        Atlas = new Texture2D(width, height, TextureFormat.Alpha8) { Name = familyName + " Atlas", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        packer = new GlyphPacker(width, height);
    }

    /// <summary>Raised when the atlas grew: every glyph's <see cref="FontGlyph.UvRect"/> changed, so text meshes must be rebuilt.</summary>
    public event Action<FontAsset>? AtlasRebuilt;

    // Labels that follow the atlas, kept apart from the event: a label shown and hidden again and again
    // (list items) would otherwise rebuild the event's delegate list each time.
    private readonly List<FontAtlasWatch> watches = new();

    internal void AddWatch(FontAtlasWatch watch)
    {
        watch.Slot = watches.Count;
        watches.Add(watch);
    }

    internal void RemoveWatch(FontAtlasWatch watch)
    {
        var slot = watch.Slot;
        if ((uint)slot >= (uint)watches.Count || watches[slot] != watch)
        {
            return;
        }

        var last = watches[^1];
        watches[slot] = last;
        last.Slot = slot;
        watches.RemoveAt(watches.Count - 1);
        watch.Slot = -1;
    }

    /// <summary>Metrics of the face.</summary>
    public FontFaceInfo FaceInfo { get; }

    /// <summary>The glyph atlas (white, glyph in alpha).</summary>
    public Texture2D Atlas { get; }

    /// <summary>True when the atlas holds distance fields rather than coverage.</summary>
    public bool IsDistanceField { get; }

    /// <summary>Pixels around each glyph picture (the distance field's reach for distance-field fonts).</summary>
    public int Padding { get; }

    /// <summary>The font file the glyphs come from.</summary>
    public string SourceFontPath => face.Path;

    /// <summary>True when none of the asset file's fonts was found and the fallback face stands in.</summary>
    public bool IsFallback { get; }

    /// <summary>The shader the UI draws this font with (the UI finds its material by this name).</summary>
    public string ShaderName { get; set; }

    /// <summary>The material the UI made for this font, kept here so labels share it.</summary>
    public object? DefaultMaterial { get; set; }

    /// <summary>Font assets a label tries, in order, for characters this one cannot draw (each has its own atlas).</summary>
    public List<FontAsset> FallbackFonts { get; } = new();

    /// <summary>The characters in the atlas so far.</summary>
    public IReadOnlyDictionary<int, FontGlyph> Glyphs => glyphs;

    /// <summary>
    /// Makes a font asset from settings: the first source font found, else DejaVu with one warning naming
    /// <paramref name="assetName"/>. Null (with an error) only when no font at all is on the machine.
    /// </summary>
    public static FontAsset? Create(FontAssetSettings settings, string assetName, string? baseDirectory = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        foreach (var source in settings.Sources)
        {
            var path = FontLocator.Find(source, baseDirectory);
            // Faces belong to the process-wide face cache, which keeps them open for every asset that draws from them.
#pragma warning disable CA2000
            var found = path is null ? null : OpenFace(path);
#pragma warning restore CA2000
            if (found is not null)
            {
                return Build(found, settings, source, assetName, isFallback: false);
            }
        }

        var bold = settings.Sources.Any(s => s.Contains("bold", StringComparison.OrdinalIgnoreCase)) || assetName.Contains("bold", StringComparison.OrdinalIgnoreCase);
        var fallbackPath = FontLocator.Fallback(bold);
#pragma warning disable CA2000 // Owned by the face cache, as above.
        var fallback = fallbackPath is null ? null : OpenFace(fallbackPath);
#pragma warning restore CA2000
        if (fallback is null)
        {
            Log.Error($"Font asset \"{assetName}\": none of the fonts [{string.Join(", ", settings.Sources)}] is installed and no DejaVu font was found either; the font cannot be used.");
            return null;
        }

        Log.Warning($"Font asset \"{assetName}\": none of the fonts [{string.Join(", ", settings.Sources)}] is installed; using {Path.GetFileName(fallbackPath)} instead.");
        return Build(fallback, settings, Path.GetFileNameWithoutExtension(fallbackPath!), assetName, isFallback: true);
    }

    /// <summary>The glyph of a character, rasterised now if it is not in the atlas yet; false if no installed font has it.</summary>
    public bool TryGetGlyph(int codePoint, out FontGlyph glyph)
    {
        if (glyphs.TryGetValue(codePoint, out glyph!))
        {
            return true;
        }

        if (!missing.Contains(codePoint) && AddGlyph(codePoint))
        {
            FlushPictures();
            Atlas.Apply();
            glyph = glyphs[codePoint];
            return true;
        }

        glyph = null!;
        return false;
    }

    /// <summary>True when the character is in the atlas or can be added to it.</summary>
    public bool HasCharacter(int codePoint) => TryGetGlyph(codePoint, out _);

    /// <summary>Adds the characters of a text to the atlas at once (one texture change); the count that no font has.</summary>
    public int AddCharacters(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (LacksAny(text))
        {
            LocateOtherFaces(face, CodePoints(text).Where(cp => !glyphs.ContainsKey(cp) && !missing.Contains(cp)));
        }

        var unavailable = 0;
        var added = false;
        for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            var cp = char.ConvertToUtf32(text, i);
            if (glyphs.ContainsKey(cp))
            {
                continue;
            }

            if (!missing.Contains(cp) && AddGlyph(cp))
            {
                added = true;
            }
            else
            {
                unavailable++;
            }
        }

        if (added)
        {
            FlushPictures();
            Atlas.Apply();
        }

        return unavailable;
    }

    // Labels hand their text over at every rebuild, nearly always with nothing new in it: that check allocates nothing.
    private bool LacksAny(string text)
    {
        for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            var cp = char.ConvertToUtf32(text, i);
            if (cp > 0x20 && !glyphs.ContainsKey(cp) && !missing.Contains(cp) && !face.HasGlyph(cp))
            {
                return true;
            }
        }

        return false;
    }

    private static IEnumerable<int> CodePoints(string text)
    {
        for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            yield return char.ConvertToUtf32(text, i);
        }
    }

    /// <summary>Extra advance between two characters (negative brings them closer), in pixels at the point size.</summary>
    public float GetKerning(int left, int right) => face.HasGlyph(left) && face.HasGlyph(right) ? face.Kerning(left, right, FaceInfo.Scale) : 0f;

    /// <inheritdoc/>
    protected override void OnAssetDestroyed() => DestroyImmediate(Atlas);

    private static FontAsset Build(FontFace found, FontAssetSettings settings, string familyName, string assetName, bool isFallback)
    {
        var asset = new FontAsset(found, settings, familyName, isFallback) { Name = assetName };
        var folder = AtlasCacheFolder;
        var key = folder is null ? null : FontAtlasFile.Key(found.ContentHash, settings);
        var saved = folder is null ? null : FontAtlasFile.Prefetched.TryRemove(key!, out var ahead) ? ahead : FontAtlasFile.TryRead(folder, key!);
        if (saved is not null && asset.Restore(saved))
        {
            return asset;
        }

        var characters = CharacterSets.Expand(settings.Characters).ToList();
        LocateOtherFaces(found, characters);
        foreach (var cp in characters)
        {
            asset.AddGlyph(cp);
        }

        asset.FlushPictures();
        asset.Atlas.Apply();
        if (folder is not null)
        {
            asset.SaveWhenDrawn(folder, key!);
        }

        return asset;
    }

    // The faces for characters the asset's own face lacks, found for all of them at once (each lookup on its own
    // would start a process) and opened, so adding the glyphs afterwards asks nothing.
    private static void LocateOtherFaces(FontFace face, IEnumerable<int> characters)
    {
        var lacking = characters.Where(cp => cp > 0x20 && !face.HasGlyph(cp)).ToList();
        if (lacking.Count == 0)
        {
            return;
        }

        foreach (var path in FontLocator.ForCharacters(lacking))
        {
#pragma warning disable CA2000 // Owned by the face cache, as in Create.
            OpenFace(path);
#pragma warning restore CA2000
        }
    }

    private static FontFace? OpenFace(string path)
    {
        lock (faces)
        {
            if (!faces.TryGetValue(path, out var opened))
            {
                opened = FontFace.Open(path);
                faces[path] = opened;
            }

            return opened;
        }
    }

    private bool AddGlyph(int codePoint)
    {
        var source = face;
        if (!source.HasGlyph(codePoint))
        {
            var otherPath = codePoint > 0x20 ? FontLocator.ForCharacter(codePoint) : null;
#pragma warning disable CA2000 // Owned by the face cache, as in Create.
            var other = otherPath is null ? null : OpenFace(otherPath);
#pragma warning restore CA2000
            if (other is not null && other.HasGlyph(codePoint))
            {
                source = other;
            }
            else if (MissingScripts.Of(codePoint) is null)
            {
                missing.Add(codePoint);
                return false;
            }
            else
            {
                // A writing system a font package would bring: drawn as the font's own missing-glyph box (the
                // outline it gives for an unknown character), with one warning that names the package.
                MissingScripts.Report(codePoint, Name);
            }
        }

        var scale = source.ScaleForPixelHeight(pixelHeight);
        var raster = DrawGlyphsOffThread ? source.Measure(codePoint, scale, IsDistanceField, Padding) : source.Render(codePoint, scale, IsDistanceField, Padding);
        var at = raster.Width == 0 ? (0, 0) : Place(raster.Width, raster.Height);
        if (at is null)
        {
            if (!atlasFullReported)
            {
                atlasFullReported = true;
                Log.Warning($"Font asset \"{Name}\": the glyph atlas is full; characters beyond it are not drawn.");
            }

            missing.Add(codePoint);
            return false;
        }

        if (source != face)
        {
            otherFaces.Add(source.Path);
        }

        var (x, y) = at.Value;
        if (raster.Width > 0)
        {
            if (DrawGlyphsOffThread)
            {
                QueuePicture(source.Path, codePoint, scale, x, y, raster.Width, raster.Height);
            }
            else
            {
                WritePicture(x, y, raster.Width, raster.Height, raster.Pixels);
            }
        }

        var glyph = new FontGlyph(codePoint, raster.Advance, raster.BearingX, raster.BearingY, raster.Width, raster.Height, new Rect(x, y, raster.Width, raster.Height));
        glyph.UvRect = UvOf(glyph.AtlasRect);
        glyphs[codePoint] = glyph;
        return true;
    }

    /// <summary>Writes a picture (top row first, one byte a pixel) into the atlas, which keeps its bottom row first.</summary>
    private void WritePicture(int x, int y, int width, int height, byte[] alpha)
    {
        for (var row = 0; row < height; row++)
        {
            Atlas.SetPixelData(x, y + row, width, 1, alpha.AsSpan((height - 1 - row) * width, width));
        }
    }

    private (int X, int Y)? Place(int w, int h)
    {
        var at = packer.Place(w, h);
        while (at is null && Atlas.Height * 2 <= Atlas.Width * MaxAtlasFactor && h < Atlas.Height)
        {
            GrowAtlas();
            at = packer.Place(w, h);
        }

        return at;
    }

    private void GrowAtlas()
    {
        var old = Atlas.RawData.ToArray();
        var oldHeight = Atlas.Height;
        Atlas.Reinitialize(Atlas.Width, oldHeight * 2);

        // Rows are kept bottom first, so the old pixels keep their coordinates; only uvs change.
        Atlas.SetPixelData(0, 0, Atlas.Width, oldHeight, old);
        packer.Grow(Atlas.Height);
        foreach (var g in glyphs.Values)
        {
            g.UvRect = UvOf(g.AtlasRect);
        }

        for (var i = watches.Count - 1; i >= 0; i--)
        {
            if (i < watches.Count)
            {
                watches[i].AtlasRebuilt();
            }
        }

        AtlasRebuilt?.Invoke(this);
    }

    private Rect UvOf(Rect pixels) => new(pixels.x / Atlas.Width, pixels.y / Atlas.Height, pixels.width / Atlas.Width, pixels.height / Atlas.Height);
}
