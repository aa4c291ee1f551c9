namespace Snowpack;

/// <summary>
/// Where each opponent crosses each plane, recorded while the level builds: its road's start
/// point (where its ball meets the entrance), its road object and the road's end point on the
/// next plane. A gap builder that gives opponents a crossing of its own (a road, a ride) records
/// it here; the opponents' builder gives every crossing left empty a walk-over one.
/// </summary>
public sealed class OpponentCourse : Component
{
    public Transform?[,] Starts = new Transform?[0, 0];

    public Transform?[,] Roads = new Transform?[0, 0];

    public Transform?[,] Ends = new Transform?[0, 0];

    public int Opponents => Starts.GetLength(1) - 1;

    public void Record(int plane, int id, Transform start, Transform road, Transform end)
    {
        Starts[plane, id] = start;
        Roads[plane, id] = road;
        Ends[plane, id] = end;
    }
}
