namespace TwinFronts.Engine;

public sealed class Button : Selectable
{
    private readonly List<Action> _listeners = new(2);

    // The listeners a click runs, copied here first so one that adds or removes a listener changes
    // only the next click; kept as large as the list, so a click makes no garbage.
    private Action[] _running = new Action[2];
    private bool _clicking;

    public int ClickCount { get; private set; }

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        if (_running.Length < _listeners.Count)
            _running = new Action[_listeners.Capacity];
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Runs the click listeners when the button is visible and enabled.</summary>
    public override void Activate()
    {
        if (!IsOperable)
            return;
        ClickCount++;
        int count = _listeners.Count;
        // A click from inside a listener gets a copy of its own: the outer click still runs from the kept one.
        bool outer = !_clicking;
        // Adding a listener keeps the kept array as long as the list.
        var run = outer ? _running : new Action[count];
        _listeners.CopyTo(run);
        _clicking = true;
        try
        {
            for (int i = 0; i < count; i++)
                run[i]();
        }
        finally
        {
            if (outer)
            {
                _clicking = false;
                // Let go of the listeners until the next click.
                Array.Clear(run, 0, count);
            }
        }
    }

    public override void Draw(IUiRenderer renderer, RectF rect)
    {
        DrawFrame(renderer, rect);
        DrawLabel(renderer, rect, Label, TextAlign.Center);
    }
}
