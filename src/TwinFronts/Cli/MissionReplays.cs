using System.Globalization;
using TwinFronts.Engine;
using TwinFronts.Game;

namespace TwinFronts.Cli;

/// <summary>
/// Keeps, in the data folder's "replays" folder, a replay of the run up to each mission's end
/// (won or lost) that a player played in the window, so a fault met in play can be sent as a bug
/// report afterwards without having recorded on purpose. Only the newest few are kept.
/// </summary>
internal static class MissionReplays
{
    public const string FolderName = "replays";

    public const int Kept = 5;

    /// <summary>Writes the replay so far for the mission that has just ended, then removes all but the newest <see cref="Kept"/>.</summary>
    public static void Keep(Replay.Recorder recorder, string dataDirectory, MissionReport report, Log log)
    {
        var folder = Path.Combine(dataDirectory, FolderName);
        try
        {
            Directory.CreateDirectory(folder);
            var level = string.Concat(report.Level.Where(char.IsAsciiLetterOrDigit));
            var name = $"{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}-{level}-{report.Result}{Replay.FileSuffix}";
            var path = Path.Combine(folder, name);
            recorder.Write(path);
            log.Info($"Mission replay kept: {path}");
            // The names begin with the time, so the oldest sort first.
            var all = Directory.GetFiles(folder, "*" + Replay.FileSuffix).Order(StringComparer.Ordinal).ToList();
            foreach (var old in all.Take(Math.Max(0, all.Count - Kept)))
                File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The mission's replay could not be kept in {folder}: {e.Message}");
        }
    }
}
