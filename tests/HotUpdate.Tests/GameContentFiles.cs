using MergeGame.Rules;
using HotUpdate.Tests.Rules;

namespace HotUpdate.Tests;

/// <summary>The game's data files read from the source folders, standing in for the resource package.</summary>
public static class GameContentFiles
{
    public static string? Base(string name) => Read(name, "base");

    public static string? WithExtraChain(string name) => Read(name, "base", "v2");

    public static GameContent Load(params string[] folders) => GameContent.Load(name => Read(name, folders));

    private static string? Read(string name, params string[] folders) =>
        folders.Select(f => Path.Combine(ShopSaveAndContentTests.ContentFolder, f, name)).FirstOrDefault(File.Exists) is { } path ? File.ReadAllText(path) : null;
}
