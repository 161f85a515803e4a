using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>The second-chance screen: watch a video to have the lowest row removed and play on, or decline.</summary>
public class OneMoreChanceGUI : Component
{
    /// <summary>A rewarded video was started from this screen: its reward is the second chance.</summary>
    public static bool isOneMoreChance;
    /// <summary>Set when the second chance has been granted; the screen hides itself on its next frame.</summary>
    public static bool isDestroy;

    protected override void Update()
    {
        if (!isDestroy) return;
        Deactivate();
        isDestroy = false;
    }

    public void Activate() => GUICanvas.ShowScreen(this);

    public void Deactivate() => GUICanvas.HideScreen(this);

    public void OnOneMoreChanceButtonClick()
    {
        // The ads front grants the second chance from the flag once the video has been watched.
        AdNetworks.instance?.showRewardAd();
        isOneMoreChance = true;
        GameOverGUI.isGameOver = false;
    }

    public void OnGameOverButtonClick()
    {
        Deactivate();
        GameManager.instance.oneMoreChanceUsed = true;
        GameManager.instance.GameOver();
    }
}
