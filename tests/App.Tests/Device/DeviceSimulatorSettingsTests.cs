/*
 * Checks how DeviceSimulatorSettings.Load treats a good, bad, partial or missing file, by the
 * settings it returns and the lines it logs. Each test writes to its own temp folder and captures
 * log entries in a list. The log is static, so it is reset before and after each test.
 */
using App.Device;
using Engine;

namespace App.Tests.Device;

public sealed class DeviceSimulatorSettingsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sim-settings-" + Guid.NewGuid().ToString("N"));
    private readonly List<LogEntry> logged = new();

    public DeviceSimulatorSettingsTests()
    {
        Directory.CreateDirectory(folder);
        Log.Reset();
        Log.ConsoleEnabled = false;
        Log.Subscribe(logged.Add);
    }

    public void Dispose()
    {
        Log.Reset();
        Directory.Delete(folder, true);
    }

    [Fact]
    public void TheShippedSettingsFileIsBesideTheExecutableAndReadsWithoutAWarning()
    {
        // Reads the copy in the test's output folder, so the test also fails when the build does
        // not put the file there.
        var settings = DeviceSimulatorSettings.Load(Path.Combine(AppContext.BaseDirectory, DeviceSimulatorSettings.FileName));

        Assert.Equal("1.0.5", settings.AppVersion);
        Assert.Equal("com.tindrasol.merge.desktop", settings.PackageName);
        Assert.Empty(logged);
    }

    /// <summary>
    /// The cases are a number where text is expected, letters in a version, a negative delay, text
    /// that is not JSON, and a valid JSON null.
    /// </summary>
    [Theory]
    [InlineData("{ \"appVersion\": 1.2 }", "could not be read")]
    [InlineData("{ \"appVersion\": \"1.2-beta\" }", "appVersion must hold digits and dots")]
    [InlineData("{ \"callbackDelayMs\": -5 }", "callbackDelayMs must be 0 or more")]
    [InlineData("not json", "could not be read")]
    [InlineData("null", "could not be read")]
    public void ABadSettingsFileGivesTheDefaultsAndAWarning(string content, string expected)
    {
        var path = Path.Combine(folder, "s.json");
        File.WriteAllText(path, content);

        var settings = DeviceSimulatorSettings.Load(path);

        // Compared with a fresh instance rather than a literal, so changing the default does not
        // break this test.
        Assert.Equal(new DeviceSimulatorSettings().AppVersion, settings.AppVersion);
        var entry = Assert.Single(logged);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Contains(expected, entry.Message);
    }

    [Fact]
    public void KeysLeftOutKeepTheirDefaultsAndAMissingFileIsOnlyAnInfoLine()
    {
        var path = Path.Combine(folder, "s.json");
        // The comma after the last key is deliberate: Load accepts it without a warning.
        File.WriteAllText(path, "{ \"osVersion\": \"Android 9\", }");

        var settings = DeviceSimulatorSettings.Load(path);
        var missing = DeviceSimulatorSettings.Load(Path.Combine(folder, "none.json"));

        Assert.Equal(("Android 9", "1.0.0"), (settings.OsVersion, settings.AppVersion));
        Assert.Equal("1.0.0", missing.AppVersion);
        // Single covers both loads, so the partial file logged nothing.
        Assert.Equal(LogLevel.Info, Assert.Single(logged).Level);
    }
}
