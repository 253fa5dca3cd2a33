using System.Reflection;
using System.Security.Cryptography;
using TwinFronts.Engine;
using TwinFronts.Game;
using TwinFronts.Kits.Combat;
using TwinFronts.RaylibBackend;

namespace TwinFronts.Cli;

/// <summary>
/// Which build of the game made something: the version people read (the one --version prints) and
/// an id of the game's code. The code id hashes the module version ids of the game's own
/// assemblies: the compiler derives each from the assembly's content (the builds are
/// deterministic), so it stays the same for one build, on every machine and run, and changes with
/// any change to the game's code, also one a version number or a commit would not show.
/// </summary>
public sealed record GameBuildId(string Version, string Code)
{
    /// <summary>The build that is running.</summary>
    public static GameBuildId Current { get; } = new(CurrentVersion(), CodeOf(
        typeof(GameBuildId).Assembly, typeof(StepInput).Assembly, typeof(BotProfile).Assembly, typeof(AdsMode).Assembly, typeof(WindowProbe).Assembly));

    /// <summary>The code id of these assemblies, in this order: 16 hexadecimal digits.</summary>
    public static string CodeOf(params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var ids = new byte[assemblies.Length * 16];
        for (int i = 0; i < assemblies.Length; i++)
            assemblies[i].ManifestModule.ModuleVersionId.TryWriteBytes(ids.AsSpan(i * 16));
        return Convert.ToHexStringLower(SHA256.HashData(ids).AsSpan(0, 8));
    }

    private static string CurrentVersion() =>
        typeof(GameBuildId).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public override string ToString() => $"{Version}, code {Code}";
}
