namespace TwinFronts.Engine;

/// <summary>Which pending list a moved collider waits on.</summary>
internal enum PendingList : byte
{
    None,

    /// <summary>Read by the next query that takes it into account.</summary>
    Waiting,

    /// <summary>Met by a query already this frame: read again from the next frame (or sync) on.</summary>
    NextFrame,
}

internal readonly record struct Pending(Collider Collider, int Ticket);
