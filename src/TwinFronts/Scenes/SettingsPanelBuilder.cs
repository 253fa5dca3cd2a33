using TwinFronts.Engine;

namespace TwinFronts.Scenes;

/// <summary>Builds the settings panel shared by the main menu and the missions.</summary>
public static class SettingsPanelBuilder
{
    /// <summary>Builds the panel (hidden) under the parent and returns its object, named "SettingPanal".</summary>
    public static SceneObject Build(Scene scene, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var panel = scene.CreateObject("SettingPanal", parent);
        panel.Hide();
        return panel;
    }
}
