namespace Calmora.Board.Rules;

/// <summary>The endpoints of one colour.</summary>
public sealed class GridEndPointData
{
    /// <summary>Colour of these endpoints: an index into the current palette's block colours.</summary>
    public int colorId;

    /// <summary>The endpoints of this colour, in endpoint order.</summary>
    public List<EndpointData> endpointData = [];

    public GridEndPointData()
    {
    }

    /// <summary>Keeps the given list itself, not a copy.</summary>
    public GridEndPointData(int colorId, List<EndpointData> endpointData)
    {
        this.colorId = colorId;
        this.endpointData = endpointData;
    }
}
