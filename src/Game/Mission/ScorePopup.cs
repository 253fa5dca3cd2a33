using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// Makes a shown popup rise and hides it again: every frame starts a hide timer, and the first
/// one to end puts the popup back where it first appeared and hides it, which ends the others.
/// </summary>
public class ScorePopup : Component, IFrameStep
{
    /// <summary>The panel shown at start and hidden by each hide timer; normally this same object.</summary>
    public SceneObject PopupPanel = null!;

    /// <summary>Seconds of game time a hide timer waits.</summary>
    public float DestroyTime = 5f;

    /// <summary>Rising speed along the popup's own up axis, in units per second.</summary>
    public int speed = 90;

    private Vector3 startpoint;

    // Game time at which the earliest pending hide timer ends.
    private double _earliestEnd;

    // The hide timer's end, made once, so a popup shown at every kill makes no garbage.
    private readonly Action _hide;

    public ScorePopup()
    {
        _hide = ReturnAndHide;
    }

    /// <summary>Where the popup returns when it hides.</summary>
    public Vector3 StartPoint => startpoint;

    protected override void OnStart()
    {
        PopupPanel.Show();
        startpoint = Object.Position;
        StartHideTimer();
    }

    public void OnFrame()
    {
        Object.Position += Object.Up * (Time.Delta * speed);
        StartHideTimer();
    }

    // The first timer to end hides the popup and so ends all the others; a new timer that cannot
    // end before one already pending would change nothing, so it is not started. Without this a
    // popup left shown at time scale 0 would pile up one frozen timer per frame without end.
    private void StartHideTimer()
    {
        double end = Time.GameTime + DestroyTime;
        if (RunningRoutineCount > 0 && end >= _earliestEnd)
            return;
        if (CallAfter(_hide, DestroyTime))
            _earliestEnd = end;
    }

    /// <summary>A new hide timer: waits <see cref="DestroyTime"/> as it is now, then returns the popup and hides it.</summary>
    public IEnumerator<object?> WaitndDestroy()
    {
        float wait = DestroyTime;
        return Steps(wait);
    }

    private IEnumerator<object?> Steps(float wait)
    {
        yield return Wait.Seconds(wait);
        ReturnAndHide();
    }

    /// <summary>Puts the popup back where it first appeared and hides it at once.</summary>
    public void ReturnAndHide()
    {
        Object.Position = startpoint;
        PopupPanel.Hide();
    }
}
