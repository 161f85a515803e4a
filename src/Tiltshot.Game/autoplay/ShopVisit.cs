using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The built-in player's trips to the ball shop. Once a game has been played since the last trip
/// and the balance covers a locked look, it opens the shop from the game-over screen or the
/// menu, swipes the row with real touches until the cheapest such look rests in the middle,
/// unlocks it, and leaves with play, so the next game is played wearing it.
/// </summary>
internal sealed class ShopVisit
{
    private enum Swipe { None, Moving, Holding, Lifting }

    /// <summary>Pixels the finger moves in a frame at most.</summary>
    private const float Stride = 20f;
    /// <summary>Row units from the middle at which the wanted look counts as reached.</summary>
    private const float Close = 0.15f;
    /// <summary>Pixels kept from the screen's sides; a swipe that gets there lifts and starts again.</summary>
    private const float Margin = 40f;

    private readonly AutoplayInput input;
    private ShopItem? wanted;
    private Swipe swipe;
    private Vector2 finger;
    private bool playedSinceVisit = true;

    public ShopVisit(AutoplayInput input) => this.input = input;

    /// <summary>Whether a trip is due now: a game was played since the last one and a locked look is affordable.</summary>
    public bool Due => playedSinceVisit && Affordable() != null;

    /// <summary>Called once a frame; a game in play makes the next trip possible.</summary>
    public void Watch(GameState state)
    {
        if (state == GameState.game) playedSinceVisit = true;
    }

    /// <summary>
    /// Drives the frame while the shop is shown; false when it is not. A press it wants is given
    /// back through <paramref name="press"/> for the player to tap.
    /// </summary>
    public bool Step(Runtime runtime, out Button? press)
    {
        press = null;
        var shop = ShopHandler.instance;
        if (shop == null || shop.IsDestroyed || !shop.IsShown || shop.shopItems.Count == 0)
        {
            swipe = Swipe.None;
            wanted = null;
            return false;
        }
        playedSinceVisit = false;
        if (swipe != Swipe.None)
        {
            ContinueSwipe(runtime, shop);
            return true;
        }
        wanted ??= Affordable();
        var gui = ShopGUI.instance;
        if (wanted == null)
        {
            press = Piece(gui, "BackButton");
            return true;
        }
        var scroll = ScrollHandler.instance;
        if (scroll.scrollPower != 0f) return true; // coasting: wait for the rest
        if (!RestsOn(shop, wanted))
        {
            if (shop.selectedItem != wanted || Offset(shop, wanted) > Close) BeginSwipe(runtime, shop);
            return true; // sliding into the middle
        }
        press = wanted.unlocked ? gui.playButton?.GetComponent<Button>() : gui.unlockButton?.GetComponent<Button>();
        return true;
    }

    /// <summary>The cheapest locked look the balance covers, in catalogue order.</summary>
    private static ShopItem? Affordable()
    {
        var shop = ShopHandler.instance;
        var score = ScoreHandler.instance;
        if (shop == null || shop.IsDestroyed || score == null) return null;
        ShopItem? best = null;
        for (int i = 0; i < shop.shopItems.Count; i++)
        {
            var item = shop.shopItems[i];
            if (item.unlocked || item.price > score.specialPoints) continue;
            if (best == null || item.price < best.price) best = item;
        }
        return best;
    }

    private static Button? Piece(ShopGUI gui, string name) =>
        gui.SceneObject.FindChild(name)?.GetComponent<Button>();

    private static float Offset(ShopHandler shop, ShopItem item) => MathF.Abs(shop.centerScreen.X - item.Transform.Position.X);

    // At rest in the middle and enlarged: its buttons are the ones on the screen.
    private static bool RestsOn(ShopHandler shop, ShopItem item) =>
        shop.selectedItem == item && Offset(shop, item) < 0.01f && item.Transform.LocalScale.X > item.originalScale.X * 2f;

    private void BeginSwipe(Runtime runtime, ShopHandler shop)
    {
        var camera = ShopCamera.instance.currentCamera;
        var row = camera.WorldToScreenPoint(new Vector3(shop.centerScreen.X, ShopBallsContainer.instance.Transform.Position.Y, 0f));
        // From the side the row has to travel away from, so one swipe goes as far as it can.
        float direction = MathF.Sign(shop.centerScreen.X - wanted!.Transform.Position.X);
        float width = runtime.ScreenSize.X;
        finger = new Vector2(direction > 0 ? Margin : width - Margin, row.Y);
        input.Queue(TouchPhase.Down, finger);
        swipe = Swipe.Moving;
    }

    private void ContinueSwipe(Runtime runtime, ShopHandler shop)
    {
        switch (swipe)
        {
            case Swipe.Moving:
            {
                float remaining = (shop.centerScreen.X - wanted!.Transform.Position.X) * 50f;
                // Half the way each frame: the row may follow the finger a frame late, and a full
                // step would then swing past the look and back for ever.
                float next = finger.X + Math.Clamp(remaining * 0.5f, -Stride, Stride);
                bool reached = MathF.Abs(remaining) < Close * 50f;
                bool atSide = next < Margin || next > runtime.ScreenSize.X - Margin;
                if (reached || atSide)
                {
                    // A still frame before lifting: no speed is left to coast on.
                    input.Queue(TouchPhase.Move, finger);
                    swipe = Swipe.Holding;
                    return;
                }
                finger.X = next;
                input.Queue(TouchPhase.Move, finger);
                return;
            }
            case Swipe.Holding:
                input.Queue(TouchPhase.Move, finger);
                swipe = Swipe.Lifting;
                return;
            case Swipe.Lifting:
                input.Queue(TouchPhase.Up, finger);
                swipe = Swipe.None;
                return;
        }
    }
}
