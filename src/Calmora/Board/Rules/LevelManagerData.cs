namespace Calmora.Board.Rules;

/// <summary>The level list: level number n (from 0) plays entry n.</summary>
public sealed class LevelManagerData
{
    public List<LevelData> levelData = [];
}
