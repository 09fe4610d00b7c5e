/*
 * Holds a transfer's outcome as three flags and a message; each ready-made value or factory sets
 * at most one flag.
 */
namespace Engine.Packages;

/// <summary>How one file transfer ended.</summary>
internal sealed record TransferResult(bool Succeeded, bool Stopped, bool IsFatal, string Error)
{
    public static readonly TransferResult Success = new(true, false, false, "");

    public static readonly TransferResult Canceled = new(false, true, false, "transfer canceled");

    /// <summary>
    /// Leaves every flag false, unlike Fatal.
    /// </summary>
    public static TransferResult Failed(string error) => new(false, false, false, error);

    public static TransferResult Fatal(string error) => new(false, false, true, error);
}
