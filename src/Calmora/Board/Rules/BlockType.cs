namespace Calmora.Board.Rules;

/// <summary>The kind of a block. Every block carries one; no behaviour depends on it.</summary>
public enum BlockType
{
    Default = 0,
}
