using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace TwinFronts.Cli;

/// <summary>
/// Compiles the game's own code on a spare core while the game sets up and plays, so the frames
/// themselves rarely wait for the compiler. Even the published build compiles some methods when
/// first called (those whose ahead-of-time code the runtime turns down for this processor); the
/// first frame of a mission took about 40 ms in the window for it, instead of about 15. A bot
/// mission lasts a fraction of a second headless, where most of its first frames would go to
/// compiling. The window pays about 3 MB for the compiled code.
/// </summary>
internal static class JitWarmup
{
    private static readonly Assembly[] GameAssemblies =
    [
        typeof(Engine.EngineRuntime).Assembly,
        typeof(Kits.Combat.CombatKit).Assembly,
        typeof(Game.MissionReferee).Assembly,
    ];

    public static Thread Start()
    {
        var thread = new Thread(CompileAll)
        {
            IsBackground = true,
            Name = "JIT warm-up",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return thread;
    }

    // In a trimmed build whatever the trimmer removed is simply not there to compile; nothing
    // depends on finding every member, so the reflection's warnings do not apply.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only compiles what is present.")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only compiles what is present.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only compiles what is present.")]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "Only compiles what is present.")]
    private static void CompileAll()
    {
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        // First, as the main menu's first frame saves: the framework's JSON code it runs is not the game's, so the loop below leaves it out.
        Engine.SettingsFile.WarmUp();
        foreach (var type in TypesOf(GameAssemblies))
        {
            foreach (var method in type.GetMethods(declared))
                Compile(method);
            foreach (var constructor in type.GetConstructors(declared))
                Compile(constructor);
        }
    }

    /// <summary>The types of the assemblies that can be used as they are: generic definitions are left out.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only lists what is present.")]
    private static IEnumerable<Type> TypesOf(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (!type.ContainsGenericParameters)
                    yield return type;
            }
        }
    }

    /// <summary>
    /// Runs the static initialisers of the game's types now, on the calling thread, before the
    /// first frame. Otherwise each runs when first touched, on whichever thread touches it first,
    /// so a frame now and then would pay for a table or a cache (and the garbage figures would
    /// depend on a race with the compiling thread).
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only initialises what is present.")]
    [UnconditionalSuppressMessage("Trimming", "IL2059", Justification = "Only initialises what is present.")]
    public static void InitializeTypes()
    {
        foreach (var type in TypesOf(GameAssemblies))
        {
            try
            {
                RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            }
            catch (TypeInitializationException)
            {
                // A type that cannot be initialised fails where it is used, as it would have anyway.
            }
        }
    }

    /// <summary>Casts without a new table, in a row, after which the cast cache is taken to have stopped growing.</summary>
    private const int QuietCasts = 8192;

    /// <summary>The most casts the fill makes, whatever happens.</summary>
    private const int MostCasts = 65536;

    /// <summary>
    /// Grows the runtime's cache of cast results (one table for the whole process) to its full
    /// size now, on the calling thread, before the first frame. The table doubles when a new cast
    /// finds its slots taken, and which cast that is depends on where the types happen to lie in
    /// memory: a cast made for the first time in play (a component asked for an interface) paid,
    /// in a random frame of a random run, for a new table of 12 to 96 KB. At its full size it only
    /// replaces entries. Asking whether each of many types has each of many interfaces is one
    /// cached cast per pair; the fill stops once <see cref="QuietCasts"/> of them in a row made no
    /// new table (twice the most entries the table holds, so it can only be full).
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only casts between the types that are present.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only casts between the types that are present.")]
    public static void GrowCastCache()
    {
        var sources = new List<Type>(1024);
        var interfaces = new List<Type>(128);
        var listed = new HashSet<Type>();
        foreach (var type in TypesOf(GameAssemblies))
        {
            sources.Add(type);
            if (type.IsInterface && listed.Add(type))
                interfaces.Add(type);
            // The framework's interfaces the game's types name are loaded already; all of the
            // framework's types would be a few thousand more to load, and to keep, for no more casts.
            foreach (var implemented in type.GetInterfaces())
            {
                if (listed.Add(implemented))
                    interfaces.Add(implemented);
            }
        }
        int casts = 0;
        int quiet = 0;
        foreach (var target in interfaces)
        {
            foreach (var source in sources)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                _ = target.IsAssignableFrom(source);
                quiet = GC.GetAllocatedBytesForCurrentThread() == before ? quiet + 1 : 0;
                if (++casts >= MostCasts || quiet >= QuietCasts)
                    return;
            }
        }
    }

    private static void Compile(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0)
            return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or InvalidOperationException or PlatformNotSupportedException)
        {
            // A method the runtime cannot compile ahead (an extern, a missing dependency) is compiled when first called, as usual.
        }
    }
}
