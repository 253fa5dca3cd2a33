using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Performance", "CA1822:Mark members as static", Scope = "member", Target = "~P:TwinFronts.EndToEnd.Tests.MissionRun.Mission",
    Justification = "The run's mission is read beside its runtime, scene and player, as a part of the run.")]
