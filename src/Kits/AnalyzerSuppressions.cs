using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Scope = "type", Target = "~T:TwinFronts.Kits.Combat.RigInput",
    Justification = "A plain record of one frame's controls: the devices and the bot set its fields one by one, and it travels by reference.")]
[assembly: SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Scope = "member", Target = "~F:TwinFronts.Kits.Combat.PlayerRig.Input",
    Justification = "The devices or the bot fill the rig's input in place each frame; a property would hand out a copy of the struct.")]
