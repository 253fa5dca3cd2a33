using System.Numerics;

namespace TwinFronts.Engine;

/// <summary>
/// While the stored settings cannot be written (a full disk), a band across the top of the
/// canvas says so over every scene, so the player knows progress is only in memory. It is part
/// of the panels' pass, which both hosts run after the scene's UI, so it is drawn last and scripts
/// can find its text.
/// </summary>
public static class SaveFailureNotice
{
    public const string Prefix = "Saving failed: ";

    private const float Height = 34f;
    private const float FontSize = 20f;
    private static readonly Rgba Band = Rgba.Hex(0x8B1E1E, 0.92f);

    private static string? _lastError;
    private static string _lastText = string.Empty;

    /// <summary>The notice's text while the store's file fails to write, else null.</summary>
    public static string? Text(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Store.Persistence is not { WriteFailing: true } file)
            return null;
        var error = file.WriteError ?? "the disk refused the write";
        // Built once per failure reason, not every frame.
        if (!ReferenceEquals(error, _lastError))
        {
            _lastError = error;
            _lastText = Prefix + Printable.Text(WithoutPath(error)) + " - progress is kept and saved again when the disk allows";
        }
        return _lastText;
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
        renderer.FillRect(new RectF(0f, 0f, UiSystem.ReferenceWidth, Height), Band, 0f);
        var size = renderer.MeasureText(text, FontSize);
        renderer.DrawText(text, new Vector2(MathF.Max(8f, (UiSystem.ReferenceWidth - size.X) / 2f), (Height - size.Y) / 2f), FontSize, Rgba.White);
        gui.NoteText(text);
    }
}
