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

    protected override void OnStart()
    {
        AddComponent<AudioSource>();
        var s = source!;
        s.Clip = sound;
        s.PlayOnCreate = false;
        button?.AddListener(PlaySound);
    }

    public void PlaySound()
    {
        if (sound != null)
            source?.PlayOneShot(sound);
    }

    /// <summary>Puts a click sound on every button under the root that has none yet; returns how many were added.</summary>
    public static int AddToAllButtons(SceneObject root, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(clip);
        var buttons = new List<Button>();
        root.GetComponentsInChildren(buttons);
        int added = 0;
        foreach (var b in buttons)
        {
            if (b.Object.GetComponent<ClickSound>() != null)
                continue;
            b.Object.Attach(new ClickSound { sound = clip });
            added++;
        }
        return added;
    }
}
