namespace Servers;

/// <summary>Outcome of one guest login.</summary>
public sealed record GuestLogin(int UserId, string Token, bool NewPlayer);
