using TwinFronts.Engine;
using TwinFronts.Game;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Cli;

/// <summary>How a recorded run began: everything beside the input that decides how it plays.</summary>
public sealed record ReplayStart(int Seed, string? Scene, AdsMode Ads, bool Autoplay, BotProfile Profile, bool Tester, IReadOnlyList<KeyValuePair<string, StoredValue>> Store);
