namespace Tiltshot.Engine;

/// <summary>Hides the screen it sits on when the back key is pressed; nothing under it sees the press.</summary>
public sealed class BackKeyCloses : Component
{
    protected internal override void Update()
    {
        if (!Input.BackKeyDown) return;
        Input.ConsumeBackKey();
        SceneObject.SetActive(false);
    }
}
