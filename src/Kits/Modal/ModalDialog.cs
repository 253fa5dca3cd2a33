using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Modal;

/// <summary>
/// A message dialog over everything else in its scene: a title, a message and an optional
/// confirm button that closes it. A scene holds at most one; callers reach it through
/// <see cref="Find"/>, so every scene (and every runtime) has its own. It appears with a short
/// fade, rise and pop that runs on real time, because it is shown from menus that freeze the
/// game at time scale 0.
/// </summary>
public sealed class ModalDialog : Component
{
    /// <summary>Above the game's menus; the dialog must lie over whatever screen opened it.</summary>
    public const int CanvasOrder = 900;

    public const float AppearSeconds = 0.2f;

    public const float Width = 560;
    public const float Height = 270;

    /// <summary>How far below its place the dialog starts its rise, in reference pixels.</summary>
    public const float RiseDistance = 18;

    /// <summary>The backing's size at the start of the appearing animation, as a share of its full size.</summary>
    public const float StartScale = 0.9f;

    public const string AppearState = "Appear";

    private static readonly Rgba ShadeColor = new(0.02f, 0.03f, 0.05f, 0.6f);
    private static readonly Rgba BackingColor = Rgba.Hex(0x18212B);
    private static readonly Rgba OutlineColor = Rgba.Hex(0x8FA3B8, 0.9f);
    private static readonly Rgba TitleColor = Rgba.Hex(0xF2EEE6);
    private static readonly Rgba MessageColor = Rgba.Hex(0xB9C3CE);
    private static readonly ControlLook ConfirmLook = new(22, Rgba.Hex(0x2F6FA0, 0.96f), Rgba.Hex(0x4A8FC4, 0.98f), Rgba.White);

    /// <summary>The part shown and hidden: shade and dialog.</summary>
    public SceneObject Window { get; private set; } = null!;

    /// <summary>The see-through shade over the screen below.</summary>
    public Image Shade { get; private set; } = null!;

    /// <summary>Takes the pointer over the screen below while the dialog is open.</summary>
    public ModalBlocker Blocker { get; private set; } = null!;

    /// <summary>The dialog box, moved by the rise.</summary>
    public SceneObject Dialog { get; private set; } = null!;

    public Image Backing { get; private set; } = null!;

    /// <summary>The short line under the title.</summary>
    public Image Accent { get; private set; } = null!;

    public Text TitleText { get; private set; } = null!;

    public Text MessageText { get; private set; } = null!;

    public Button ConfirmButton { get; private set; } = null!;

    public Animator Animator { get; private set; } = null!;

    public bool IsShown => Window.ActiveSelf;

    /// <summary>The scene's dialog, or null when the scene has none.</summary>
    public static ModalDialog? Find(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.FindComponent<ModalDialog>();
    }

    /// <summary>Builds the scene's dialog (closed) on a canvas of its own; a scene that has one already gets that one back.</summary>
    public static ModalDialog AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (Find(scene) is { } existing)
            return existing;
        ModalDialog dialog = null!;
        UiNode.Canvas(scene, "ModalDialog", canvas => dialog = canvas.Object.Attach(new ModalDialog()).Build(canvas), CanvasOrder);
        return dialog;
    }

    /// <summary>Opens the dialog with these texts, the confirm button only when asked for, and plays its appearing animation.</summary>
    public void Show(string title, string message, bool showConfirm)
    {
        TitleText.Value = title ?? string.Empty;
        MessageText.Value = message ?? string.Empty;
        ConfirmButton.Object.SetActive(showConfirm);
        Window.Show();
        Animator.Play(AppearState);
    }

    /// <summary>The confirm button's operation: closes the dialog.</summary>
    public void Confirm() => Close();

    public void Close()
    {
        Animator.Finish();
        Window.Hide();
    }

    // A dialog without a confirm button closes when the shade is clicked, so it can never lock the screen.
    private void ShadeClicked()
    {
        if (!ConfirmButton.Object.ActiveSelf)
            Close();
    }

    private ModalDialog Build(UiNode canvas)
    {
        canvas.Group("ModalDialog.Window", hidden: true, content: window =>
        {
            Window = window.Object;
            Shade = window.Fill("ModalDialog.Shade", ShadeColor);
            Blocker = window.Add("ModalDialog.Blocker", new ModalBlocker
            {
                Size = new Vector2(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight),
                Clicked = ShadeClicked,
            });
            Dialog = window.Group("ModalDialog.Box", at: (0, 0), size: (Width, Height), align: UiAlign.Centre, content: box =>
            {
                Backing = box.Panel("ModalDialog.Backing", at: (0, 0), size: (Width, Height), look: new BoxLook(BackingColor, 16, OutlineColor));
                TitleText = box.Text("ModalDialog.Title", string.Empty, at: (24, 30), size: (Width - 48, 48),
                    look: new TextLook(34, TitleColor, TextAlign.Center));
                Accent = box.Panel("ModalDialog.Accent", at: (0, 86), size: (72, 3), look: new BoxLook(ConfirmLook.Highlight, 1.5f), align: UiAlign.TopCentre);
                MessageText = box.Text("ModalDialog.Message", string.Empty, at: (24, 96), size: (Width - 48, 60),
                    look: new TextLook(24, MessageColor, TextAlign.Center, Shadow: false));
                ConfirmButton = box.Button("ModalDialog.Confirm", "OK", at: (0, 184), size: (180, 54), look: ConfirmLook, onClick: Confirm, align: UiAlign.TopCentre);
            }).Object;
        });
        Animator = Window.Attach(new Animator { UnscaledTime = true });
        Animator.AddState(AppearAnimation());
        return this;
    }

    private AnimationState AppearAnimation()
    {
        var home = Dialog.LocalPosition;
        var faded = new Widget[] { Backing, Accent, TitleText, MessageText, ConfirmButton };
        return new AnimationState(AppearState,
            new AnimationTrack(a => Shade.Alpha = a, new Keyframe(0, 0), new Keyframe(AppearSeconds, 1)),
            new AnimationTrack(a =>
            {
                foreach (var w in faded)
                    w.Alpha = a;
            }, new Keyframe(0, 0), new Keyframe(AppearSeconds * 0.75f, 1)),
            new AnimationTrack(y => Dialog.LocalPosition = home - new Vector3(0, y, 0),
                new Keyframe(0, RiseDistance), new Keyframe(AppearSeconds, 0, KeyEase.Smooth)),
            new AnimationTrack(ScaleBacking,
                new Keyframe(0, StartScale), new Keyframe(AppearSeconds * 0.7f, 1.02f, KeyEase.Smooth), new Keyframe(AppearSeconds, 1, KeyEase.Smooth)));
    }

    // Grows the backing about the box's centre; the texts and button keep their places.
    private void ScaleBacking(float scale)
    {
        var size = new Vector2(Width, Height) * scale;
        Backing.Size = size;
        Backing.Object.LocalPosition = new Vector3((Width - size.X) / 2, -(Height - size.Y) / 2, 0);
    }
}

/// <summary>
/// An invisible control over the whole screen under an open dialog. It is operable so that the
/// pointer over it hits it, not the controls of the screen below; it draws nothing.
/// </summary>
public sealed class ModalBlocker : Selectable
{
    public Action? Clicked { get; set; }

    public override void Activate()
    {
        if (IsOperable)
            Clicked?.Invoke();
    }

    public override void Draw(IUiRenderer renderer, RectF rect) { }
}
