using System.Text.Json.Serialization;
using Calmora.Shared;

namespace Calmora.Board.Rules;

/// <summary>The block of one cell.</summary>
public sealed class BlocksData
{
    /// <summary>Always <see cref="BlockType.Default"/>.</summary>
    [JsonConverter(typeof(NamedEnumJsonConverter<BlockType>))]
    public BlockType blockType;

    /// <summary>Colour of the block: an index into the current palette's block colours.</summary>
    public int colorId;

    public BlocksData()
    {
    }

    /// <summary>Takes the colour first, the reverse of the field order.</summary>
    public BlocksData(int colorId, BlockType blockType)
    {
        this.colorId = colorId;
        this.blockType = blockType;
    }
}
