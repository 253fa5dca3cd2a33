using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// Switches a second volume on (a ledge's climb volume) the first time anything walks into
/// this object's own trigger box. It never switches it off again, so once found, a climb stays
/// open for the rest of the mission.
/// </summary>
public class EdgeClimbTriggerActivate : Component
{
    /// <summary>The box-shaped volume elsewhere in the scene that an entry enables.</summary>
    public BoxCollider TriggerToActivate = null!;

    private BoxCollider? _own;

    protected override void OnCreate()
    {
        _own = GetComponent<BoxCollider>();
        if (_own == null)
        {
            Runtime.Log.Warning($"\"{Object.Name}\" has no trigger box of its own: nothing will switch its volume on");
            return;
        }
        _own.Entered += TriggerEntered;
    }

    protected override void OnDestroy()
    {
        if (_own != null)
            _own.Entered -= TriggerEntered;
    }

    /// <summary>Something came inside the own trigger: whatever it is, the volume is enabled.</summary>
    public void TriggerEntered(Collider other) => TriggerToActivate.Enabled = true;
}
