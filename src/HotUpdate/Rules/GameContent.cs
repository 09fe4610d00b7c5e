namespace MergeGame.Rules;

/// <summary>
/// The game's data files: the chains and the texts of this resource version. A later version may add an
/// extra chain file and its texts; the game reads whichever are there.
/// </summary>
public sealed class GameContent
{
    /// <summary>Folder of the data files in the resource package.</summary>
    public const string PackageFolder = "Assets/Resources_AssetBundle/Game/";

    public static readonly string[] ChainFiles = { "chains.json", "chains-extra.json" };
    public static readonly string[] TextFiles = { "texts.txt", "texts-extra.txt" };

    public ChainCatalog Catalog { get; } = new();

    public GameTexts Texts { get; } = new();

    /// <summary>Reads the files through <paramref name="read"/> (file name to text, null when absent); the first chain and text files must be there.</summary>
    public static GameContent Load(Func<string, string?> read)
    {
        var content = new GameContent();
        for (var i = 0; i < ChainFiles.Length; i++)
        {
            var chains = read(ChainFiles[i]);
            if (chains is null && i == 0)
            {
                throw new FileNotFoundException("the game's chain file " + ChainFiles[i] + " is missing");
            }

            if (chains is not null)
            {
                content.Catalog.Add(ChainCatalog.Parse(chains));
            }
        }

        for (var i = 0; i < TextFiles.Length; i++)
        {
            var texts = read(TextFiles[i]);
            if (texts is null && i == 0)
            {
                throw new FileNotFoundException("the game's text file " + TextFiles[i] + " is missing");
            }

            if (texts is not null)
            {
                content.Texts.AddTable(texts);
            }
        }

        return content;
    }
}
