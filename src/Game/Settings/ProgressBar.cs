using System.Globalization;
using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// A fill bar with a percentage label that advances by itself on game time: freely up to just
/// past 100, or in target mode up to <see cref="specifiedValue"/>, optionally starting again.
/// </summary>
public class ProgressBar : Component, IFrameStep
{
    /// <summary>Carries the fill image.</summary>
    public SceneObject loadingBar = null!;

    /// <summary>Carries the percentage text.</summary>
    public SceneObject textPercent = null!;

    public bool isOn;

    /// <summary>After passing 100, start again from 0.</summary>
    public bool restart;

    public float currentPercent;

    /// <summary>Percent per second of game time.</summary>
    public int speed;

    /// <summary>Target mode: advance only up to <see cref="specifiedValue"/>.</summary>
    public bool enableSpecified;

    /// <summary>In target mode, start again from 0 on reaching <see cref="specifiedValue"/>.</summary>
    public bool enableLoop;

    public float specifiedValue;

    private Image? _fill;
    private Text? _label;
    private int _labelShows;
    private string? _labelText;

    public void OnFrame()
    {
        float p = currentPercent;
        float step = Time.Delta * speed;
        if (p <= 100f && isOn)
        {
            if (!enableSpecified)
            {
                p += step;
            }
            else
            {
                if (p <= specifiedValue)
                    p += step;
                if (enableLoop && p >= specifiedValue)
                    p = 0f;
            }
        }
        // Exactly 100 starts again even without restart; past 100 only with it.
        if (p == 100f || (p > 100f && restart))
            p = 0f;
        currentPercent = p;
        Display();
    }

    private void Display()
    {
        _fill ??= loadingBar.GetComponent<Image>();
        _label ??= textPercent.GetComponent<Text>();
        if (_fill != null)
            _fill.FillAmount = currentPercent / 100f;
        // A new text is made only when the number changes (or another writer changed the label), so a running bar makes little garbage.
        int whole = (int)currentPercent;
        if (_label != null && (whole != _labelShows || !ReferenceEquals(_label.Value, _labelText)))
        {
            _labelShows = whole;
            _labelText = whole.ToString(CultureInfo.InvariantCulture) + "%";
            _label.Value = _labelText;
        }
    }
}
