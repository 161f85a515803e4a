using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The start-up scene's one job while the game has no menu: load the game scene and start a
/// game in it.
/// </summary>
public sealed class BootLoader : Component
{
    private bool loading;

    protected override void Start()
    {
        Runtime.KeepAlive(SceneObject);
        Runtime.Scenes.Load(GameContent.GameSceneIndex);
        loading = true;
    }

    protected override void Update()
    {
        if (!loading || Runtime.Scenes.ActiveIndex != GameContent.GameSceneIndex) return;
        loading = false;
        GameManager.instance.StartGame();
        Destroy(SceneObject);
    }
}
