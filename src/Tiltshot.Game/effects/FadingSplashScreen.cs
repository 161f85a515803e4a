using System.Collections;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The opening scene: cross-fades two backdrops, fades the logo in, loads the game scene in the
/// background and switches to it once it has loaded and the splash has shown long enough.
/// </summary>
public class FadingSplashScreen : Component
{
    /// <summary>Build index of the game scene.</summary>
    public const int GameSceneIndex = 1;

    public Color color1;
    public Color color2;
    public Sprite? screen1;
    public Sprite? screen2;
    public Sprite? logo;
    /// <summary>The background load of the game scene.</summary>
    public SceneLoadOperation? async;
    /// <summary>Seconds of the backdrop cross-fade and of the logo fade-in.</summary>
    public float fadeTime = 2f;
    /// <summary>Shortest time in seconds the splash is shown.</summary>
    public float minWaitTimeBeforeChangeScene = 5f;
    public Color logoColor;

    protected override void Start()
    {
        if (screen1 == null || screen2 == null || logo == null)
        {
            // Without its pictures the splash still has to lead into the game.
            Log.Warning("The splash screen is missing a backdrop or its logo; it only loads the game.");
            StartRoutine(LoadScene());
            StartRoutine(SwitchScene());
            return;
        }
        color1 = screen1.color;
        color2 = screen2.color;
        StartRoutine(LoadScene());
        screen1.color = color2;
        screen2.color = color1;
        logoColor = logo.color.WithAlpha(0f);
        logo.color = logoColor;
        StartRoutine(FadeBackdrops());
        StartRoutine(FadeLogo());
        StartRoutine(SwitchScene());
    }

    private IEnumerator LoadScene()
    {
        Log.Detail("Loading the game scene in the background; keep the game running until it has loaded.");
        async = Runtime.Scenes.LoadAsync(GameSceneIndex);
        async.AllowSceneActivation = false;
        while (!async.IsDone && !async.Failed) yield return null;
    }

    private IEnumerator FadeBackdrops()
    {
        float t = 0f;
        do
        {
            t += Time.DeltaTime / fadeTime;
            screen1!.color = Color.Lerp(color2, color1, t);
            screen2!.color = Color.Lerp(color1, color2, t);
            yield return WaitForEndOfFrame.Instance;
        } while (t < 1f);
        yield return null;
    }

    private IEnumerator FadeLogo()
    {
        float t = 0f;
        do
        {
            t += Time.DeltaTime / fadeTime;
            logoColor.a = Mathf.Lerp(0f, 1f, t);
            logo!.color = logoColor;
            yield return WaitForEndOfFrame.Instance;
        } while (t < 1f);
        yield return null;
    }

    private IEnumerator SwitchScene()
    {
        yield return new WaitForSeconds(minWaitTimeBeforeChangeScene);
        if (async != null) async.AllowSceneActivation = true;
    }
}
