using TwinFronts.Engine;

namespace TwinFronts.EndToEnd.Tests;

/// <summary>The window shapes the screen-layout tests try, and the rectangle test they share.</summary>
public static class WindowShapes
{
    public static TheoryData<int, int> Windows() => new()
    {
        { 800, 600 },
        { 1280, 720 },
        { 1920, 1080 },
        { 2560, 1080 },
    };

    public static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
