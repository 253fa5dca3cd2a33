using System.Numerics;

namespace TwinFronts.Engine;

/// <summary>
/// While the stored settings cannot be written (a full disk), a band along the bottom edge of the
/// window says so over every scene, so the player knows progress is only in memory. It lies
/// below the lowest controls of every screen (the menus' corner buttons, the heads-up display's
/// health-pack button), so it never covers one. It is part of the panels' pass, which both hosts
/// run after the scene's UI, so it is drawn last and scripts can find its text.
/// </summary>
public static class SaveFailureNotice
{
    public const string Prefix = "Saving failed: ";

    private const float Height = 26f;
    private const float FontSize = 17f;
    private static readonly Rgba BandColour = Rgba.Hex(0x8B1E1E, 0.92f);

    /// <summary>Where the band lies, in reference pixels: the bottom strip of the part of the plane the window shows.</summary>
    public static RectF Band(RectF visible) => new(visible.X, visible.Y + visible.Height - Height, visible.Width, Height);

    // The text last built, kept with its runtime, so the band builds no string per frame.
    private sealed class LastBuilt
    {
        public Built? Value;
    }

    private sealed record Built(string Error, string Text);

    /// <summary>The notice's text while the store's file fails to write, else null.</summary>
    public static string? Text(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Store.Persistence is not { WriteFailing: true } file)
            return null;
        var error = file.WriteError ?? "the disk refused the write";
        // Built once per failure reason, not every frame.
        var kept = runtime.GetOrAdd(static _ => new LastBuilt());
        var last = kept.Value;
        if (last == null || !ReferenceEquals(last.Error, error))
            kept.Value = last = new Built(error, Prefix + Printable.Text(WithoutPath(error)) + " - progress is kept and saved again when the disk allows");
        return last.Text;
    }

    // The system's message ends with the temporary file's path, which tells the player nothing.
    private static string WithoutPath(string error)
    {
        int cut = error.LastIndexOf(" : '", StringComparison.Ordinal);
        return cut > 0 && error.EndsWith('\'') ? error[..cut] : error;
    }

    internal static void Draw(EngineRuntime runtime, ImmediateGui gui, IUiRenderer renderer)
    {
        var text = Text(runtime);
        if (text == null)
            return;
        var band = Band(runtime.Ui.VisibleArea);
        renderer.FillRect(band, BandColour, 0f);
        var size = renderer.MeasureText(text, FontSize);
        renderer.DrawText(text, new Vector2(band.X + MathF.Max(8f, (band.Width - size.X) / 2f), band.Y + (Height - size.Y) / 2f), FontSize, Rgba.White);
        gui.NoteText(text);
    }
}
