using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>The camera that sees the carousel; it draws only while the shop is shown.</summary>
public sealed class ShopCamera : Component
{
    public static ShopCamera instance = null!;

    public Camera currentCamera = null!;

    protected override void Awake()
    {
        instance = this;
        currentCamera = GetComponent<Camera>()!;
    }

    public void CameraActive(bool activated) => currentCamera.Enabled = activated;
}
