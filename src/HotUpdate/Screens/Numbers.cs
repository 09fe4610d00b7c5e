using System.Globalization;

namespace MergeGame.Screens;

/// <summary>Texts of small numbers and countdowns, made once, so a redraw of the top bar allocates nothing.</summary>
public static class Numbers
{
    private static readonly string?[] Plain = new string?[10000];
    private static readonly string?[] Countdowns = new string?[MyGame.Constant.POWER_CD_NUM + 1];

    public static string Text(int n) =>
        (uint)n < Plain.Length ? Plain[n] ??= n.ToString(CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>"m:ss" of a number of seconds up to the power cooldown.</summary>
    public static string Countdown(int seconds)
    {
        seconds = Math.Clamp(seconds, 0, Countdowns.Length - 1);
        return Countdowns[seconds] ??= string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");
    }
}
