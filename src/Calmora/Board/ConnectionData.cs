namespace Calmora.Board;

/// <summary>The connections of the board's last evaluation; emptied at every evaluation.</summary>
public sealed class ConnectionData
{
    public List<Connection> connections = [];
}
