using System.Numerics;
using Tiltshot.Engine;
using Tiltshot.Session;

namespace Tiltshot.Game.Tests.Shop;

/// <summary>Getting into the ball shop and using it as a player does: taps on its buttons, swipes on its row.</summary>
internal static class Shop
{
    /// <summary>The game scene with the stored coins, purchases and choice, the menu come in.</summary>
    public static FrameHost Open(int coins = 0, string? bought = null, string? chosen = null, StoredSettings? settings = null, bool firstRun = false, ulong seed = 1, float adsFill = SessionOptions.DefaultAdsFill)
    {
        Screens.Screens.ClearFlags();
        settings ??= StoredSettings.InMemory();
        if (coins > 0) settings.SetInt("SPECIALPOINTS", coins);
        if (bought != null) settings.SetString("BOUGHTITEMS", bought);
        if (chosen != null) settings.SetString("SHOPITEMTOUSE", chosen);
        var host = GameHost.Open(seed: seed, settings: settings, firstRun: firstRun, adsFill: adsFill);
        host.Step(90);
        return host;
    }

    public static ShopHandler Handler => ShopHandler.instance;
    public static ScrollHandler Scroll => ScrollHandler.instance;
    public static ShopItem Item(string name) => Handler.shopItems.Find(i => i.Name == name)!;

    /// <summary>Taps the middle of the button with a real touch; false if it was not clicked.</summary>
    public static bool Tap(FrameHost host, Button button)
    {
        int before = host.Runtime.UI.ClickCount;
        var at = CentreOf(button);
        host.Tap(at.X, at.Y);
        return host.Runtime.UI.ClickCount > before;
    }

    public static bool Tap(FrameHost host, string screen, string piece) => Tap(host, Screens.Screens.ButtonOf(host, screen, piece));

    public static Vector2 CentreOf(Button button)
    {
        var rect = button.GetComponent<RectTransform>()!;
        var canvas = button.SceneObject.GetComponentInParent<Canvas>()!;
        return canvas.CanvasToScreen(rect.CanvasRect().center);
    }

    /// <summary>Into the shop from the menu's shop button, its screen come in.</summary>
    public static void Enter(FrameHost host)
    {
        Assert.True(Tap(host, "MainMenuGUI", "ShopButton"), "the menu's shop button");
        host.Step(60);
        Assert.True(Handler.IsShown);
    }

    /// <summary>Screen point on the row, in the middle of the view.</summary>
    public static Vector2 RowPoint()
    {
        var camera = ShopCamera.instance.currentCamera;
        var p = camera.WorldToScreenPoint(new Vector3(Handler.centerScreen.X, ShopBallsContainer.instance.Transform.Position.Y, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A drag on the row: down, then moves of the given pixels a frame, then up at once.</summary>
    public static void Drag(FrameHost host, float from, params float[] moves)
    {
        var p = RowPoint() with { X = from };
        host.TouchDown(p.X, p.Y);
        host.Step();
        foreach (var m in moves)
        {
            p.X += m;
            host.TouchMove(p.X, p.Y);
            host.Step();
        }
        host.TouchUp(p.X, p.Y);
        host.Step();
    }

    /// <summary>Swipes until the look rests in the middle, enlarged.</summary>
    public static void SwipeTo(FrameHost host, ShopItem item)
    {
        for (int attempt = 0; attempt < 10 && !RestsOn(item); attempt++)
        {
            float offset = (Handler.centerScreen.X - item.Transform.Position.X) * 50f;
            float start = offset > 0 ? 40f : host.Runtime.ScreenSize.X - 40f;
            var p = RowPoint() with { X = start };
            host.TouchDown(p.X, p.Y);
            host.Step();
            for (int f = 0; f < 60; f++)
            {
                float left = (Handler.centerScreen.X - item.Transform.Position.X) * 50f;
                if (MathF.Abs(left) < 5f || p.X < 40f || p.X > host.Runtime.ScreenSize.X - 40f) break;
                p.X += Math.Clamp(left * 0.5f, -20f, 20f); // the row may follow a frame late
                host.TouchMove(p.X, p.Y);
                host.Step();
            }
            host.TouchMove(p.X, p.Y);
            host.Step();
            host.TouchMove(p.X, p.Y);
            host.Step();
            host.TouchUp(p.X, p.Y);
            host.Step(40);
        }
        Assert.True(RestsOn(item), $"{item.Name} did not come to rest in the middle");
    }

    public static bool RestsOn(ShopItem item) =>
        Handler.selectedItem == item && MathF.Abs(Handler.centerScreen.X - item.Transform.Position.X) < 1e-3f
        && MathF.Abs(item.Transform.LocalScale.X - item.originalScale.X * 3f) < 1e-4f;

    public static Button UnlockButton => ShopGUI.instance.unlockButton!.GetComponent<Button>()!;
    public static Button PlayButton => ShopGUI.instance.playButton!.GetComponent<Button>()!;
}
