/*
 * Gathers the state of a finished run into one compact JSON object and returns it as a string.
 * Build writes the keys in a fixed order through a single writer and hands the nested parts to the
 * private methods. Sections without data are treated in two ways: mission and combat stay as null,
 * while perf is left out altogether. WriteVariables, WriteCombat and WriteMission write only a
 * value, so the caller must have written the property name just before; WriteAds writes its own
 * name.
 */
using System.Text;
using System.Text.Json;
using TwinFronts.Engine;
using TwinFronts.Game;

namespace TwinFronts.Cli;

/// <summary>The one JSON object <c>--summary</c> prints when a run ends.</summary>
public static class RunSummary
{
    public static string Build(EngineRuntime runtime, long frames, FrameStats? stats, DrawnFrameStats? drawn = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        using var buffer = new MemoryStream();
        // The writer buffers its output, so it must be disposed before the buffer is read below.
        using (var w = new Utf8JsonWriter(buffer, JsonOut.Options(indented: false)))
        {
            w.WriteStartObject();
            w.WriteString("scene", runtime.ActiveSceneName);
            w.WriteNumber("frames", frames);
            w.WritePropertyName("timeScale");
            JsonOut.WriteFloat(w, runtime.Time.Scale);
            w.WritePropertyName("variables");
            WriteVariables(w, Variables.Of(runtime));
            w.WritePropertyName("store");
            JsonOut.WriteStore(w, runtime.Store);
            w.WriteString("level", LevelProgress.CurrentLevel(runtime));
            w.WritePropertyName("mission");
            // Captured once, so that mission and combat describe the same moment; without a
            // mission both are null.
            var mission = MissionReport.Capture(runtime);
            WriteMission(w, mission);
            w.WritePropertyName("combat");
            WriteCombat(w, mission?.Combat);
            w.WriteStartObject("engine");
            w.WriteNumber("quality", runtime.Graphics.QualityIndex);
            w.WriteNumber("targetFrameRate", runtime.Graphics.TargetFrameRate);
            w.WriteBoolean("audioPaused", runtime.Audio.Paused);
            w.WriteEndObject();
            WriteAds(w, runtime);
            // Drawn-frame figures go inside perf, so they appear only when stats is given too.
            if (stats != null)
            {
                w.WriteStartObject("perf");
                w.WriteNumber("frameUsMedian", Math.Round(stats.MedianMicroseconds, 2));
                w.WriteNumber("frameUsP99", Math.Round(stats.P99Microseconds, 2));
                w.WriteNumber("allocBytesPerFrame", Math.Round(stats.AllocatedBytesPerFrame, 1));
                w.WriteNumber("allocatingFrames", stats.AllocatingFrames);
                // Rounded to a whole number, while the times above keep two decimals.
                w.WriteNumber("loopFps", Math.Round(stats.LoopFramesPerSecond));
                drawn?.WriteTo(w);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteAds(Utf8JsonWriter w, EngineRuntime runtime)
    {
        w.WriteStartObject("ads");
        var mode = AdSdk.ModeOf(runtime);
        // Looks the mode's word up in the command line's own table, so both use the same words.
        // First throws for a mode the table lacks.
        w.WriteString("mode", GameCli.AdsWords.First(a => a.Mode == mode).Word);
        w.WriteStartArray("shown");
        foreach (var kind in AdSdk.ShownAds(runtime))
            w.WriteStringValue(kind);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteVariables(Utf8JsonWriter w, Variables variables)
    {
        w.WriteStartObject();
        foreach (var field in variables.Fields)
        {
            w.WritePropertyName(field.Name);
            // A variable that cannot be read keeps its name with a null value, so the set of keys
            // does not depend on what was readable.
            if (field.TryRead(out var value))
                JsonOut.WriteStored(w, value);
            else
                w.WriteNullValue();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes null when there is no combat data; otherwise all the keys appear, with null for a
    /// missing diedAfter or weapon.
    /// </summary>
    private static void WriteCombat(Utf8JsonWriter w, MissionCombat? combat)
    {
        if (combat == null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        w.WriteString("bot", combat.Bot);
        w.WriteNumber("shotsFired", combat.ShotsFired);
        w.WriteNumber("hits", combat.Hits);
        w.WritePropertyName("damageTaken");
        JsonOut.WriteFloat(w, combat.DamageTaken);
        w.WriteNumber("healthPacksUsed", combat.HealthPacksUsed);
        w.WritePropertyName("health");
        JsonOut.WriteFloat(w, combat.Health);
        w.WritePropertyName("diedAfter");
        // The pattern unwraps the value only when there is one, so a time of 0 is still written as
        // a number.
        if (combat.DiedAfter is { } died)
            JsonOut.WriteFloat(w, died);
        else
            w.WriteNullValue();
        if (combat.Weapon is { } weapon)
            w.WriteString("weapon", weapon);
        else
            w.WriteNull("weapon");
        w.WriteEndObject();
    }

    private static void WriteMission(Utf8JsonWriter w, MissionReport? mission)
    {
        if (mission == null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        // This key carries the number of enemies killed; the mission's target has its own key
        // below.
        w.WriteNumber("EnimesToKill", mission.EnemiesKilled);
        w.WriteNumber("HeadShots", mission.HeadShots);
        w.WriteNumber("target", mission.Target);
        w.WritePropertyName("time");
        JsonOut.WriteFloat(w, mission.Time);
        w.WriteString("result", mission.Result);
        w.WriteEndObject();
    }
}
