using System.Text.Json.Serialization;
using Calmora.Shared;

namespace Calmora.Board.Rules;

/// <summary>Where one endpoint sits: outside side <see cref="direction"/> of cell <see cref="id"/>.</summary>
public sealed class EndpointData
{
    /// <summary>Id of the cell the endpoint belongs to.</summary>
    public int id;

    /// <summary>The side of that cell on which the endpoint sits.</summary>
    [JsonConverter(typeof(NamedEnumJsonConverter<GridUtils.Direction>))]
    public GridUtils.Direction direction;

    public EndpointData()
    {
    }

    public EndpointData(int id, GridUtils.Direction direction)
    {
        this.id = id;
        this.direction = direction;
    }
}
