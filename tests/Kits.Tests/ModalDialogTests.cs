/*
 * Drives a ModalDialog in a headless engine and checks its texts, its appearing animation, how it
 * keeps clicks from the screen below, how it closes and that it belongs to one scene. All tests
 * but the last start from a Rig, which registers the "Screen" scene, loads it and runs one frame,
 * so the dialog exists but is not shown. A test then calls Show, steps frames through the host or
 * clicks through the runtime's input, and reads the dialog's parts and the rig's count of clicks
 * that reached the button below.
 */
using System.Numerics;
using TwinFronts.Engine;
using TwinFronts.Kits.Modal;

namespace TwinFronts.Kits.Tests;

public class ModalDialogTests
{
    /// <summary>A scene with a button in the middle of the screen and the scene's dialog over it.</summary>
    private sealed class Rig
    {
        public Rig()
        {
            Runtime = new EngineRuntime(new EngineOptions { Seed = 1 });
            Host = new HeadlessHost(Runtime);
            // The callback runs again when "Screen" is loaded again, so Below and Dialog then
            // point at the new scene's objects. A test that needs the earlier dialog must keep its
            // own reference.
            Runtime.RegisterScene("Screen", scene =>
            {
                UiNode.Canvas(scene, "Canvas", c => Below = c.Button("Below", "Below", at: (0, 0), size: (400, 200),
                    look: new ControlLook(20, Rgba.Black, Rgba.White, Rgba.White), onClick: () => BelowClicks++, align: UiAlign.Centre));
                Dialog = ModalDialog.AddTo(scene);
            });
            Runtime.LoadSceneNow("Screen");
            Host.RunFrame();
        }

        public EngineRuntime Runtime { get; }

        public HeadlessHost Host { get; }

        public ModalDialog Dialog { get; private set; } = null!;

        public Button Below { get; private set; } = null!;

        public int BelowClicks { get; private set; }

        /// <summary>
        /// Press and release need a frame each: set back to back, the button would already be up
        /// again when the next frame read it.
        /// </summary>
        public void ClickAt(Vector2 p)
        {
            Runtime.Input.PointerPosition = p;
            Runtime.Input.SetMouseButton(MouseButton.Left, true);
            Host.RunFrame();
            Runtime.Input.SetMouseButton(MouseButton.Left, false);
            Host.RunFrame();
        }
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)] // shown from a menu that froze the game
    public void Show_opens_the_dialog_with_the_texts_the_confirm_button_by_the_flag_and_an_appearing_animation(bool showConfirm, float timeScale)
    {
        var r = new Rig();
        r.Runtime.Time.Scale = timeScale;
        var d = r.Dialog;
        // Read before Show, which moves the dialog down for the animation's first frame; this is
        // the resting place it must return to.
        var home = d.Dialog.LocalPosition;
        Assert.False(d.IsShown);

        d.Show("Saved", "Your game is saved.", showConfirm);
        Assert.True(d.IsShown);
        Assert.Equal("Saved", d.TitleText.Value);
        Assert.Equal("Your game is saved.", d.MessageText.Value);
        Assert.Equal(showConfirm, d.ConfirmButton.Object.ActiveInScene);
        Assert.Equal(showConfirm, d.ConfirmButton.IsOperable);
        // The first frame of the animation: faded out, lower and smaller.
        Assert.Equal(0f, d.Shade.Alpha);
        Assert.Equal(0f, d.TitleText.Alpha);
        Assert.True(d.Dialog.LocalPosition.Y < home.Y);
        Assert.True(d.Backing.Size.X < ModalDialog.Width);

        // Six frames land part-way through the animation, and the wide range leaves its exact
        // curve free. In the case with time scale 0 this also proves that the animation advances
        // while game time stands still.
        r.Host.RunFrames(6);
        Assert.InRange(d.Shade.Alpha, 0.2f, 0.8f);

        // A full animation length on top of the six frames already run, so the end is surely past.
        r.Host.RunSeconds(ModalDialog.AppearSeconds);
        Assert.False(d.Animator.IsPlaying);
        Assert.Equal(1f, d.Shade.Alpha);
        Assert.Equal(1f, d.TitleText.Alpha);
        Assert.Equal(1f, d.ConfirmButton.Alpha);
        Assert.Equal(home, d.Dialog.LocalPosition);
        Assert.Equal(new Vector2(ModalDialog.Width, ModalDialog.Height), d.Backing.Size);
    }

    [Fact]
    public void The_confirm_button_closes_the_dialog_and_a_second_show_animates_again()
    {
        var r = new Rig();
        r.Dialog.Show("A", "B", true);
        // Three frames leave the animation unfinished, so the press also shows that the confirm
        // button works while the dialog is still appearing.
        r.Host.RunFrames(3);
        r.Runtime.Ui.Press(r.Dialog.ConfirmButton);
        Assert.False(r.Dialog.IsShown);

        r.Dialog.Show("C", "D", true);
        Assert.Equal("C", r.Dialog.TitleText.Value);
        // Alpha is back at 0 although the first animation was cut short, so Show restarts it
        // instead of going on from where it stopped.
        Assert.Equal(0f, r.Dialog.Shade.Alpha);
        Assert.Equal(2, r.Dialog.Animator.PlayCount);
    }

    [Fact]
    public void While_open_the_pointer_cannot_reach_the_screen_below_and_a_click_beside_a_confirm_dialog_leaves_it_open()
    {
        var r = new Rig();
        // Below is 200 high and centred, so it reaches 100 from the middle and a point 80 off
        // still hits it. The point must also miss the confirm button, or the click would close the
        // dialog.
        var middle = new Vector2(UiSystem.ReferenceWidth / 2, UiSystem.ReferenceHeight / 2 - 80);
        r.ClickAt(middle);
        Assert.Equal(1, r.BelowClicks);

        r.Dialog.Show("A", "B", true);
        r.ClickAt(middle);
        r.ClickAt(new Vector2(20, 20));
        Assert.Equal(1, r.BelowClicks);
        Assert.True(r.Dialog.IsShown);

        r.ClickAt(r.Dialog.ConfirmButton.ScreenRect.Center);
        Assert.False(r.Dialog.IsShown);
        // One more click takes the count from 1 to 2, so neither the clicks on the open dialog nor
        // the one that closed it got through to Below.
        r.ClickAt(middle);
        Assert.Equal(2, r.BelowClicks);
    }

    [Fact]
    public void A_dialog_without_a_confirm_button_closes_on_a_click_so_it_never_locks_the_screen()
    {
        var r = new Rig();
        r.Dialog.Show("Wait", "Loading", false);
        // The same corner click leaves a dialog with a confirm button open; here the flag is
        // false, so it closes.
        r.ClickAt(new Vector2(20, 20));
        Assert.False(r.Dialog.IsShown);
        Assert.Equal(0, r.BelowClicks);
    }

    [Fact]
    public void Each_scene_has_one_dialog_of_its_own()
    {
        var r = new Rig();
        var scene = r.Runtime.ActiveScene!;
        // AddTo hands back the scene's existing dialog instead of adding a second component.
        Assert.Same(r.Dialog, ModalDialog.AddTo(scene));
        Assert.Same(r.Dialog, ModalDialog.Find(scene));
        Assert.Single(scene.FindComponents<ModalDialog>());

        var first = r.Dialog;
        first.Show("A", "B", true);
        r.Runtime.LoadSceneNow("Screen");
        var fresh = ModalDialog.Find(r.Runtime.ActiveScene!);
        Assert.NotNull(fresh);
        Assert.NotSame(first, fresh);
        Assert.False(fresh.IsShown);

        // A second runtime guards against state shared between runtimes: showing its dialog must
        // leave this one closed.
        var other = new Rig();
        other.Dialog.Show("Other", "runtime", true);
        Assert.False(fresh.IsShown);
    }

    [Fact]
    public void A_scene_without_a_dialog_finds_none()
    {
        var runtime = new EngineRuntime(new EngineOptions { Seed = 1 });
        runtime.RegisterScene("Empty", s => s.CreateObject("Thing"));
        runtime.LoadSceneNow("Empty");
        Assert.Null(ModalDialog.Find(runtime.ActiveScene!));
    }
}
