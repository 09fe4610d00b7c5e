namespace Servers;

/// <summary>A guest account as stored, and as earlier builds kept it in accounts.json; the token is kept only as its SHA-256.</summary>
public sealed class GuestAccount
{
    public int UserId { get; set; }

    /// <summary>Agent and device facts that find the account again at the next login.</summary>
    public string GuestKey { get; set; } = "";

    public string TokenSha256 { get; set; } = "";

    public DateTimeOffset Created { get; set; }

    public DateTimeOffset LastLogin { get; set; }
}
