namespace TwinFronts.Game;

// The in-mission menu operations; each is bound to a button of the mission scene.
public partial class LevelManager
{
    public void PauseButtonClicked() { }

    public void ResumeButtonPressed() { }

    public void SettingButtonPressed() { }

    public void SettingBackButtonPressed() { }

    public void InventoryButtonPressed() { }

    public void CanalButtonPressed() { }

    public void RestartButtonPressed() { }

    public void RetryButtonPressed() { }

    public void MainMenuButtonPressed() { }

    public void menuButtonPressed() { }

    public void ContinueButtonPressed() { }

    public void RequestRating() { }

    public void ShareURL() { }
}
