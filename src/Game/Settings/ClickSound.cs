using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>Gives the button on its object a click sound that overlaps on rapid clicks.</summary>
public class ClickSound : Component
{
    /// <summary>The click clip, set by the scene.</summary>
    public AudioClip? sound;

    /// <summary>The button on the same object, looked up at each use.</summary>
    public Button? button => GetComponent<Button>();

    /// <summary>The first audio source on the same object, looked up at each use.</summary>
    public AudioSource? source => GetComponent<AudioSource>();

    protected override void OnCreate()
    {
        // Only top-level objects survive loads; asking for a nested button would only log a warning.
        if (Object.Parent == null)
            Runtime.KeepAcrossLoads(Object);
    }

    private readonly Action _playSound;

    // Made with the click sound (while its scene is built), attached at its start.
    private readonly AudioSource _ownSource = new();

    public ClickSound()
    {
        _playSound = PlaySound;
    }

    protected override void OnStart()
    {
        Object.Attach(_ownSource);
        var s = source!;
        s.Clip = sound;
        s.PlayOnCreate = false;
        button?.AddListener(_playSound);
    }

    public void PlaySound()
    {
        if (sound != null)
            source?.PlayOneShot(sound);
    }

    /// <summary>
    /// Puts a click sound on every button under the root that has none yet, now and again when the
    /// scene starts, so buttons that components build at their creation (a level-selection view's
    /// level buttons) click too; returns how many were added now.
    /// </summary>
    public static int AddToAllButtons(SceneObject root, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(clip);
        if (root.GetComponent<LaterButtonsClick>() == null)
            root.Attach(new LaterButtonsClick { Clip = clip });
        return AddWhereMissing(root, clip);
    }

    // One list per runtime, reused: a scene's start looks for buttons without garbage.
    private sealed class Scratch
    {
        public readonly List<Button> Buttons = new(64);
    }

    private static int AddWhereMissing(SceneObject root, AudioClip clip)
    {
        var buttons = root.Runtime.GetOrAdd(static _ => new Scratch()).Buttons;
        buttons.Clear();
        root.GetComponentsInChildren(buttons);
        int added = 0;
        try
        {
            foreach (var b in buttons)
            {
                if (b.Object.GetComponent<ClickSound>() != null)
                    continue;
                b.Object.Attach(new ClickSound { sound = clip });
                // Room for the sound source the click sound attaches at its start, which may come in play (an end menu shown).
                b.Object.ReserveComponents(1);
                added++;
            }
        }
        finally
        {
            // Emptied, so the list never keeps a released scene alive.
            buttons.Clear();
        }
        return added;
    }

    // Every creation of a scene comes before any start, so by this start the built-at-creation buttons exist.
    private sealed class LaterButtonsClick : Component
    {
        public AudioClip Clip { get; init; } = null!;

        protected override void OnStart() => AddWhereMissing(Object, Clip);
    }
}
