namespace Servers.Storage;

/// <summary>The account a login landed on, and whether the login made it.</summary>
public readonly record struct AccountLogin(int UserId, bool NewPlayer);
