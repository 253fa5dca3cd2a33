/*
 * Steps through a list of script commands, one call of BeforeFrame per frame, and stops at the
 * first command that fails. Execute carries out one command by its verb and returns how many
 * frames must pass before the next. Commands that aim at a widget look it up afresh by name or
 * label, and those that may also concern the immediate-mode panels fall back on what these showed
 * in the last frame. A helper that cannot do its work throws a ScriptException, which BeforeFrame
 * turns into the Failed state and the Failure text.
 */
using System.Globalization;
using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Cli;

/// <summary>
/// Finished and Failed are final: once State leaves Running, BeforeFrame skips its loop and returns
/// the same state on every later call.
/// </summary>
public enum ScriptState
{
    Running,
    Finished,
    Failed,
}

/// <summary>
/// Plays a parsed script against a runtime, one frame at a time: the host calls
/// <see cref="BeforeFrame"/> before each frame. A command acts and then lets one frame run
/// (a wait lets its frames run); clicks and value changes are queued so their handlers run
/// between frames, as a player's would.
/// </summary>
public sealed class ScriptRunner
{
    private readonly EngineRuntime _runtime;
    private readonly IReadOnlyList<ScriptCommand> _commands;
    private readonly ImmediateGui? _gui;
    private readonly Action<string>? _screenshot;
    private readonly TextWriter _err;
    /// <summary>
    /// One buffer reused by every lookup. VisibleWidgets empties and refills it, so a result holds
    /// only until the next call, and ListOperable reads whatever the latest call left here.
    /// </summary>
    private readonly List<Widget> _widgets = new();
    private int _next;
    private int _framesLeft;
    /// <summary>
    /// Holds one key at most. BeforeFrame lets it go before the next command acts, so two holds
    /// never overlap.
    /// </summary>
    private Key _heldKey = Key.None;

    /// <param name="gui">Immediate-mode panels whose buttons a click may press; null for none.</param>
    /// <param name="screenshot">Asks the window for a screenshot; null when there is no window.</param>
    public ScriptRunner(EngineRuntime runtime, IReadOnlyList<ScriptCommand> commands, ImmediateGui? gui, Action<string>? screenshot, TextWriter err)
    {
        _runtime = runtime;
        _commands = commands;
        _gui = gui;
        _screenshot = screenshot;
        _err = err;
    }

    public ScriptState State { get; private set; } = ScriptState.Running;

    /// <summary>"script line N: what failed" once the script has failed.</summary>
    public string? Failure { get; private set; }

    /// <summary>Acts on the next command when its turn has come; call once before every frame.</summary>
    public ScriptState BeforeFrame()
    {
        while (State == ScriptState.Running)
        {
            // A wait of 3 sets 3 and the loop comes straight back here: this call and the next two
            // each use up one frame, and the fourth call takes the next command. A wait of 0 uses
            // none, so the next command acts within the same call.
            if (_framesLeft > 0)
            {
                _framesLeft--;
                return State;
            }
            // Reached only when the frames of the last command are used up. Releasing before the
            // end check means that a hold as the last command does not leave its key down when the
            // script finishes.
            if (_heldKey != Key.None)
            {
                _runtime.Input.SetKey(_heldKey, false);
                _heldKey = Key.None;
            }
            // The script finishes on the call after the last command's frames, so that command's
            // effects have had their frame. An empty script finishes on the first call.
            if (_next >= _commands.Count)
            {
                State = ScriptState.Finished;
                break;
            }
            var command = _commands[_next++];
            try
            {
                _framesLeft = Execute(command);
            }
            catch (ScriptException e)
            {
                // Only a ScriptException counts as a failed script; any other exception goes
                // through to the host.
                Failure = e.Message;
                State = ScriptState.Failed;
            }
        }
        return State;
    }

    /// <summary>A window reads the real keyboard into the input each frame; a held key is pressed again after that.</summary>
    public void ReassertHeldKeys()
    {
        if (_heldKey != Key.None)
            _runtime.Input.SetKey(_heldKey, true);
    }

    /// <summary>Carries out a command and returns the frames to run after it.</summary>
    private int Execute(ScriptCommand c)
    {
        switch (c.Verb)
        {
            case ScriptVerb.Wait:
                return c.Count;
            case ScriptVerb.Click:
                Click(c);
                return 1;
            case ScriptVerb.Key:
                _runtime.Input.TapKey(c.Key);
                return 1;
            case ScriptVerb.Hold:
                _runtime.Input.SetKey(c.Key, true);
                _heldKey = c.Key;
                // At least one frame, because with 0 the loop in BeforeFrame would release the key
                // again before any frame had run with it down.
                return Math.Max(1, c.Count);
            case ScriptVerb.Look:
                _runtime.Input.AddMouseDelta(new Vector2(c.X, c.Y));
                return 1;
            case ScriptVerb.Select:
                Select(c);
                return 1;
            case ScriptVerb.Slide:
                Slide(c);
                return 1;
            case ScriptVerb.Type:
                Type(c);
                return 1;
            case ScriptVerb.ExpectScene:
                // Compares once, at this moment, and does not wait for a scene to arrive; a script
                // that expects a slow change needs a wait before it.
                if (_runtime.ActiveSceneName != c.Name)
                    throw new ScriptException(c.Line, $"expected scene {Printable.Quote(c.Name)} but the active scene is {Printable.Quote(_runtime.ActiveSceneName)}");
                return 1;
            case ScriptVerb.ExpectText:
                ExpectText(c);
                return 1;
            case ScriptVerb.Screenshot:
                if (_screenshot == null)
                {
                    // A skipped screenshot still takes its one frame, so a script keeps the same
                    // frame count with and without a window.
                    _err.WriteLine("screenshot skipped (headless)");
                }
                else
                {
                    try
                    {
                        // A relative name is resolved against the current directory. This stands
                        // inside the try because GetFullPath itself throws an ArgumentException
                        // for an empty name.
                        _screenshot(Path.GetFullPath(c.Name));
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                    {
                        throw new ScriptException(c.Line, $"screenshot {Printable.Quote(c.Name)} cannot be written: {e.Message}");
                    }
                }
                return 1;
            default:
                throw new ScriptException(c.Line, $"command {c.Verb} is not supported");
        }
    }

    private List<Widget> VisibleWidgets()
    {
        _widgets.Clear();
        _runtime.Ui.CollectWidgets(_widgets);
        return _widgets;
    }

    /// <summary>
    /// Exact and case-sensitive: an object named "PlayButton" with the label "Play" answers to both
    /// of these, but not to "play".
    /// </summary>
    private static bool Matches(Selectable s, string label) =>
        string.Equals(s.Object.Name, label, StringComparison.Ordinal) || string.Equals(s.Label, label, StringComparison.Ordinal);

    private void Click(ScriptCommand c)
    {
        var found = new List<Selectable>();
        var covered = new List<Selectable>();
        foreach (var w in VisibleWidgets())
        {
            // The "or" joins the three types within one pattern, so the conditions after it apply
            // to all of them.
            if (w is Button or Toggle or Dropdown && w is Selectable s && s.IsOperable && Matches(s, c.Name))
                (_runtime.Ui.IsReachable(s) ? found : covered).Add(s);
        }
        // Covered matches do not make a click ambiguous: with one match in reach and one behind a
        // panel, the one in reach is pressed.
        if (found.Count > 1)
            throw new ScriptException(c.Line, $"click {Printable.Quote(c.Name)} is ambiguous: {Describe(found)}");
        if (found.Count == 1)
        {
            var target = found[0];
            _runtime.Ui.PressBetweenFrames(target);
            return;
        }
        // Asked before the covered matches are reported, so a panel button with exactly this label
        // is still clicked when the widget of that name is out of reach.
        if (_gui != null && _gui.ButtonsLastFrame.Contains(c.Name))
        {
            _gui.QueueClick(c.Name);
            return;
        }
        if (covered.Count > 0)
            throw new ScriptException(c.Line, $"click {Printable.Quote(c.Name)}: {Describe(covered)} is out of reach behind the panel on top{ListReachable()}");
        throw new ScriptException(c.Line, $"click {Printable.Quote(c.Name)}: no visible, enabled button, toggle or drop-down has that name or label{ListOperable()}");
    }

    /// <summary>
    /// Returns the single reachable match of type T and throws in every other case, so callers need
    /// no null check. The verb in "what" only words the messages.
    /// </summary>
    private T Find<T>(ScriptCommand c, string what) where T : Selectable
    {
        var found = new List<Selectable>();
        var covered = new List<Selectable>();
        foreach (var w in VisibleWidgets())
        {
            if (w is T t && t.IsOperable && Matches(t, c.Name))
                (_runtime.Ui.IsReachable(t) ? found : covered).Add(t);
        }
        if (found.Count > 1)
            throw new ScriptException(c.Line, $"{what} {Printable.Quote(c.Name)} is ambiguous: {Describe(found)}");
        if (found.Count == 0 && covered.Count > 0)
            throw new ScriptException(c.Line, $"{what} {Printable.Quote(c.Name)}: {Describe(covered)} is out of reach behind the panel on top{ListReachable()}");
        if (found.Count == 0)
            throw new ScriptException(c.Line, $"{what} {Printable.Quote(c.Name)}: no visible, enabled {typeof(T).Name.ToLowerInvariant()} has that name or label");
        return (T)found[0];
    }

    private void Select(ScriptCommand c)
    {
        var dropdown = Find<Dropdown>(c, "select");
        if (c.Count >= dropdown.Options.Count)
            throw new ScriptException(c.Line, $"select {Printable.Quote(c.Name)}: entry {c.Count} does not exist (it has {dropdown.Options.Count} entries, 0 to {dropdown.Options.Count - 1})");
        int index = c.Count;
        // The entry number is checked now, but the value is set when the queue runs.
        _runtime.Ui.Enqueue(() => dropdown.Value = index);
    }

    private void Slide(ScriptCommand c)
    {
        var slider = Find<Slider>(c, "slide");
        // Both ends of the range are allowed. The message is formatted with the invariant culture,
        // so 0.5 reads the same on every system.
        if (c.X < slider.Min || c.X > slider.Max)
        {
            throw new ScriptException(c.Line, string.Create(CultureInfo.InvariantCulture,
                $"slide {Printable.Quote(c.Name)}: {c.X} is outside the slider's range {slider.Min} to {slider.Max}"));
        }
        float value = c.X;
        _runtime.Ui.Enqueue(() => slider.Value = value);
    }

    /// <summary>
    /// Replaces the text of a tester panel's field, found by its id, by the label before it in its
    /// row (with or without the trailing colon and spaces), or by its place from 0 among the fields shown.
    /// </summary>
    private void Type(ScriptCommand c)
    {
        var fields = _gui?.FieldsLastFrame ?? [];
        var wanted = FieldName(c.Name);
        // The length check keeps a name such as ":" which trims to nothing, from matching every
        // caption that also trims to nothing.
        var found = fields.Where(f => f.Id == c.Name || f.Caption == c.Name || (f.Caption != null && FieldName(f.Caption) == wanted && wanted.Length > 0)).ToList();
        // A place is tried only when no id or label matched, so a field labelled "2" wins over the
        // field at place 2. NumberStyles.None refuses signs and spaces, so the index cannot be
        // negative and only its upper end is checked.
        if (found.Count == 0 && int.TryParse(c.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int index) && index < fields.Count)
            found.Add(fields[index]);
        if (found.Count > 1)
            throw new ScriptException(c.Line, $"type {Printable.Quote(c.Name)} is ambiguous: {string.Join(", ", found.Select(f => f.Id))}");
        if (found.Count == 0)
        {
            var shown = fields.Count == 0
                ? " (no tester panel shows a text field)"
                : " (fields: " + string.Join(", ", fields.Select((f, i) => $"{i} {Printable.Quote(f.Caption is { } caption ? FieldName(caption) : f.Id)}")) + ")";
            throw new ScriptException(c.Line, $"type {Printable.Quote(c.Name)}: no text field of the tester panels has that label{shown}");
        }
        // The panels cannot be null here: without them the field list is empty and the throw above
        // has ended the command.
        _gui!.QueueTyping(found[0].Id, c.Value);
    }

    /// <summary>
    /// The second Trim removes a space that stood before the colon: " Gold : " becomes "Gold :",
    /// then "Gold ", then "Gold".
    /// </summary>
    private static string FieldName(string label) => label.Trim().TrimEnd(':').Trim();

    /// <summary>A text counts when it equals the wanted text, or contains it when the wanted text has 3 or more characters.</summary>
    public static bool TextMatches(string shown, string wanted)
    {
        ArgumentNullException.ThrowIfNull(shown);
        ArgumentNullException.ThrowIfNull(wanted);
        // The minimum length keeps short texts from matching by chance: "10" does not match "100",
        // while "Win" matches "Winner". An empty wanted text matches only an empty shown one.
        return string.Equals(shown, wanted, StringComparison.Ordinal)
            || (wanted.Length >= 3 && shown.Contains(wanted, StringComparison.Ordinal));
    }

    private void ExpectText(ScriptCommand c)
    {
        foreach (var w in VisibleWidgets())
        {
            // Neither IsOperable nor IsReachable is asked, so a disabled or covered widget still
            // counts as showing its text. A Text must not be faded out: alpha 0.1 times colour
            // alpha 0.05 gives 0.005, which is too faint. Dropdown stands before Selectable so
            // that its selected entry is compared too.
            bool seen = w switch
            {
                Text t => t.Alpha * t.Color.A > 0.01f && TextMatches(t.Value, c.Name),
                Dropdown d => TextMatches(d.Label, c.Name) || TextMatches(d.SelectedText, c.Name),
                Selectable s => TextMatches(s.Label, c.Name),
                _ => false,
            };
            if (seen)
                return;
        }
        if (_gui != null && (AnyMatches(_gui.TextsLastFrame, c.Name) || AnyMatches(_gui.ButtonsLastFrame, c.Name)))
            return;
        throw new ScriptException(c.Line, $"no visible text shows {Printable.Quote(c.Name)} in scene {Printable.Quote(_runtime.ActiveSceneName)}");
    }

    private static bool AnyMatches(IReadOnlyList<string> shown, string wanted)
    {
        foreach (var text in shown)
        {
            if (TextMatches(text, wanted))
                return true;
        }
        return false;
    }

    private static string Describe(List<Selectable> found)
    {
        // Two matches named "Buy" under "Shop" and "Offer" read "Shop/Buy, Offer/Buy"; a name that
        // occurs once, or an object without a parent, stays plain.
        var names = found.Select(s => s.Object.Name).ToList();
        // Two candidates with one name are told apart by their parents.
        return string.Join(", ", found.Select(s =>
            names.Count(n => n == s.Object.Name) > 1 && s.Object.Parent != null ? $"{s.Object.Parent.Name}/{s.Object.Name}" : s.Object.Name));
    }

    // A player can only press what is in reach, so that is what the failure offers.
    private string ListReachable()
    {
        var reachable = new List<Selectable>();
        _runtime.Ui.CollectReachable(reachable);
        // Repeated names are dropped before the cut to 15, so they do not use up places in the
        // message.
        var names = reachable.Where(s => s is Button or Toggle or Dropdown).Select(s => s.Object.Name).Distinct().Take(15).ToList();
        return names.Count == 0 ? " (nothing is in reach)" : $" (in reach: {string.Join(", ", names)})";
    }

    private string ListOperable()
    {
        // Relies on Click having just filled the buffer through VisibleWidgets; called without
        // that, it would list widgets from an earlier lookup.
        var names = _widgets.OfType<Selectable>().Where(s => s.IsOperable && s is Button or Toggle or Dropdown)
            .Select(s => s.Object.Name).Distinct().Take(15).ToList();
        return names.Count == 0 ? " (none is visible)" : $" (visible: {string.Join(", ", names)})";
    }
}
