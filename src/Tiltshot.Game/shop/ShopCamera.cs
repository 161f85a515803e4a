using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The camera that sees the carousel; it draws only while the shop is shown. Switched off, it
/// goes on drawing until the shop screen has finished leaving, so the row does not vanish from
/// under the fading screen and show the playfield for a moment.
/// </summary>
public sealed class ShopCamera : Component
{
    public static ShopCamera instance = null!;

    public Camera currentCamera = null!;

    private bool activated;

    protected override void Awake()
    {
        instance = this;
        currentCamera = GetComponent<Camera>()!;
        activated = currentCamera.Enabled;
    }

    public void CameraActive(bool activated)
    {
        this.activated = activated;
        currentCamera.Enabled = activated || ScreenLeaving;
    }

    // Before the frame is drawn: the screen may have gone in this frame's routines.
    protected override void LateUpdate()
    {
        if (!activated && currentCamera.Enabled && !ScreenLeaving) currentCamera.Enabled = false;
    }

    private static bool ScreenLeaving => GUIManager.instance?.shopGUI is { } screen && !screen.IsDestroyed && screen.SceneObject.ActiveInHierarchy;
}
