using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace App.Device;

/// <summary>The facts the desktop device simulator reports, read from a small JSON settings file.</summary>
public sealed class DeviceSimulatorSettings
{
    /// <summary>The settings file's name beside the executable.</summary>
    public const string FileName = "device-simulator.json";

    private static readonly JsonSerializerOptions options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    [JsonPropertyName("packageName")]
    public string PackageName { get; set; } = "com.tindrasol.merge.desktop";

    /// <summary>The signing-certificate digest the native side reports (lower-case hexadecimal).</summary>
    [JsonPropertyName("appSign")]
    public string AppSign { get; set; } = "00000000000000000000000000000000";

    /// <summary>The MAC address text; null stands for a device that does not tell.</summary>
    [JsonPropertyName("macAddress")]
    public string? MacAddress { get; set; } = "02:00:00:00:00:00";

    [JsonPropertyName("osVersion")]
    public string OsVersion { get; set; } = "Android 13";

    /// <summary>The application's version text (digits and dots).</summary>
    [JsonPropertyName("appVersion")]
    public string AppVersion { get; set; } = "1.0.0";

    /// <summary>How long the simulated SDK takes before it calls back; 0 calls back at the next frame.</summary>
    [JsonPropertyName("callbackDelayMs")]
    public int CallbackDelayMs { get; set; } = 300;

    /// <summary>Reads the file; a missing file gives the defaults, an unreadable one the defaults and a warning.</summary>
    public static DeviceSimulatorSettings Load(string path)
    {
        if (!File.Exists(path))
        {
            Log.Info("DeviceSimulator: no settings at " + path + ", using the defaults");
            return new DeviceSimulatorSettings();
        }

        try
        {
            var settings = JsonSerializer.Deserialize<DeviceSimulatorSettings>(File.ReadAllBytes(path), options)
                ?? throw new JsonException("the file holds null");
            settings.Check();
            return settings;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Warning("DeviceSimulator: settings " + path + " could not be read (" + e.Message + "), using the defaults");
            return new DeviceSimulatorSettings();
        }
    }

    private void Check()
    {
        // The launch turns the version text into a number; a text it cannot read would stop the launch later.
        if (string.IsNullOrEmpty(AppVersion) || AppVersion.Any(c => c != '.' && !char.IsAsciiDigit(c)))
        {
            throw new FormatException("appVersion must hold digits and dots, not \"" + AppVersion + "\"");
        }

        if (PackageName is null || AppSign is null || OsVersion is null)
        {
            throw new FormatException("packageName, appSign and osVersion must be texts");
        }

        if (CallbackDelayMs < 0)
        {
            throw new FormatException("callbackDelayMs must be 0 or more");
        }
    }
}
