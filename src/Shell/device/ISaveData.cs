namespace MyGame.GameData;

/// <summary>A game-data object that knows how to save itself.</summary>
public interface ISaveData
{
    void SaveData();
}
