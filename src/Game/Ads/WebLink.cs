using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>A link button: opens its web address through the engine, which opens only http and https addresses.</summary>
public sealed class WebLink : Component
{
    public string URL = string.Empty;

    public void urlLinkOrWeb() => Runtime.Web.Open(URL);
}
