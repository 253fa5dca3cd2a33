using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>A link button: opens its web address through the engine, which opens only http and https addresses.</summary>
public sealed class WebLink : Component
{
    // The names the scene gives these objects and operations, as scripts and tests find them.
    public const string OpenLinkName = "urlLinkOrWeb";

    public string Url = string.Empty;

    public void OpenLink() => Runtime.Web.Open(Url);
}
