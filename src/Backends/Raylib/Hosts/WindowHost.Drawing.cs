using System.Numerics;
using Raylib_cs;

namespace TwinFronts.RaylibBackend;

public sealed partial class WindowHost
{
    IUiRenderer IFrameStages.BeginDrawing()
    {
        DrawWorldAndWidgets(_frameWidth, _frameHeight);
        return _ui!;
    }

    void IFrameStages.FinishDrawing()
    {
        var path = _requestedScreenshot;
        _requestedScreenshot = null;
        if (!Options.KeepLastFrame)
        {
            PresentDirect(path);
            return;
        }
        Present(_frameWidth, _frameHeight);
        if (path != null)
            SaveScreenshot(path);
    }

    /// <summary>
    /// Composes the world and the scene's widgets (offscreen, or in the window when frames are not
    /// kept) and leaves the UI's 2D mode open, so
    /// the immediate-mode panels paint on top of them in the same frame.
    /// </summary>
    private void DrawWorldAndWidgets(int width, int height)
    {
        var world = _world!;
        bool hasWorld = world.Prepare(width, height);
        // A world planned at the window's own size is drawn straight into the window: no image of
        // its own (two window-sized buffers) and no copy of it. A kept frame is an image without
        // depth, so the world goes through its own image there.
        bool inWindow = hasWorld && !Options.KeepLastFrame && world.FillsWindow(width, height);
        if (hasWorld && !inWindow)
            world.Draw(inWindow: false);
        if (Options.KeepLastFrame)
        {
            EnsureFrame(width, height);
            Raylib.BeginTextureMode(_frame);
        }
        else
        {
            Raylib.BeginDrawing();
        }
        if (inWindow)
        {
            world.Draw(inWindow: true);
        }
        else
        {
            Raylib.ClearBackground(Letterbox);
            if (hasWorld)
                world.DrawToScreen(width, height);
        }
        UiSystem.ToReference(Vector2.Zero, width, height, out float scale, out var offset);
        var camera = new Camera2D(offset, Vector2.Zero, 0f, scale);
        Raylib.BeginMode2D(camera);
        DrawWidgets(_ui!, VisibleReferenceArea(width, height, scale, offset));
    }

    /// <summary>Closes the offscreen frame after the panels and shows it in the window.</summary>
    private void Present(int width, int height)
    {
        Raylib.EndMode2D();
        Raylib.EndTextureMode();
        _hasFrame = true;

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Letterbox);
        var source = new Rectangle(0, 0, _frame.Texture.Width, -_frame.Texture.Height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_frame.Texture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndDrawing();
    }

    /// <summary>Shows a frame composed in the window, saving it first when a screenshot was asked for.</summary>
    private void PresentDirect(string? screenshotPath)
    {
        Raylib.EndMode2D();
        Raylib_cs.Image shot = default;
        if (screenshotPath != null)
        {
            Rlgl.DrawRenderBatchActive();
            shot = Raylib.LoadImageFromScreen();
        }
        Raylib.EndDrawing();
        if (screenshotPath != null)
            SaveImage(shot, screenshotPath);
    }

    /// <summary>The part of the reference canvas's plane that the window shows, in reference pixels.</summary>
    internal static RectF VisibleReferenceArea(int width, int height, float scale, Vector2 offset)
    {
        float s = scale > 0f ? scale : 1f;
        return new RectF(-offset.X / s, -offset.Y / s, width / s, height / s);
    }

    /// <summary>
    /// Moves each side of an image that lies on the border of the reference canvas out to the
    /// border of the visible area; sides inside the canvas stay where they are.
    /// </summary>
    internal static RectF BleedToWindow(RectF rect, RectF visible)
    {
        const float onBorder = 0.5f;
        float left = rect.X;
        float top = rect.Y;
        float right = rect.X + rect.Width;
        float bottom = rect.Y + rect.Height;
        if (left <= onBorder)
            left = Math.Min(left, visible.X);
        if (top <= onBorder)
            top = Math.Min(top, visible.Y);
        if (right >= UiSystem.ReferenceWidth - onBorder)
            right = Math.Max(right, visible.X + visible.Width);
        if (bottom >= UiSystem.ReferenceHeight - onBorder)
            bottom = Math.Max(bottom, visible.Y + visible.Height);
        return new RectF(left, top, right - left, bottom - top);
    }

    private void DrawWidgets(RaylibUiRenderer ui, RectF visible)
    {
        _widgets.Clear();
        Runtime.Ui.CollectWidgets(_widgets);
        foreach (var widget in _widgets)
        {
            // Fades, shades and bands laid along a fitted canvas's border reach the window's border,
            // so a window of another shape shows no undimmed strips beside the canvas. An expanding
            // canvas already covers the window.
            var rect = widget is Engine.Image && Canvas.Of(widget.Object)?.Scaling != CanvasScaling.Expand
                ? BleedToWindow(widget.ScreenRect, visible)
                : widget.ScreenRect;
            widget.Draw(ui, rect);
        }
        var open = Runtime.Ui.OpenDropdown;
        open?.DrawExpanded(ui, open.ScreenRect);
    }

    private void EnsureFrame(int width, int height)
    {
        if (_frame.Id != 0 && _frame.Texture.Width == width && _frame.Texture.Height == height)
            return;
        if (_frame.Id != 0)
            Raylib.UnloadRenderTexture(_frame);
        _frame = LoadColorTarget(width, height);
        _hasFrame = false;
    }

    /// <summary>
    /// An offscreen image with no depth buffer: only flat 2D is drawn into the frame (the world
    /// comes already drawn), so a depth buffer the size of the window would be memory for nothing.
    /// </summary>
    private static unsafe RenderTexture2D LoadColorTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0)
            return Raylib.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete)
            return target;
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(width, height);
    }
}
