using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>Parent of the balls in play; its child count says whether a volley is under way.</summary>
public sealed class BallsContainer : Component
{
    public static BallsContainer instance = null!;

    protected override void Awake() => instance = this;

    // The look the balls in play were last checked against. Every ball is dressed as it comes
    // into play (BallPool.Take), so they need another check only when the choice changes: a walk
    // over every ball in every frame was a good part of a big volley's frames.
    private ShopItem? checkedItem;
    private string? checkedName;

    // The last ball is gone: the volley's return bookkeeping starts over. Balls in play keep the
    // chosen look.
    protected override void Update()
    {
        var o = SceneObject;
        if (o.ChildCount == 0 && BottomBound.instance != null)
            BottomBound.instance.firstBallReturnedToPointer = false;
        var shop = ShopHandler.instance;
        var item = shop == null || shop.IsDestroyed ? null : shop.shopItemToUse;
        string? name = item?.Name;
        if (ReferenceEquals(item, checkedItem) && name == checkedName) return;
        checkedItem = item;
        checkedName = name;
        for (int i = 0; i < o.ChildCount; i++) Ball.On(o.GetChild(i))?.CheckLook();
    }

    private long watchedFrame = -1;

    // The return looks at the balls once a frame, at its end; a long frame runs many physics
    // steps before that, and a ball could sink below the launch point, bounce off the bottom and
    // be back above it by then, and fly on. So the balls' place after every step but the frame's
    // last is looked at too, here, before the next step (the frame's first step would see where
    // the last frame ended, which its end already looked at). At the usual frame rates a frame
    // has one step or none and nothing is noted here.
    protected override void FixedUpdate()
    {
        long frame = Time.FrameCount;
        if (frame != watchedFrame)
        {
            watchedFrame = frame;
            return;
        }
        var pointer = Pointer.instance;
        if (pointer == null || pointer.IsDestroyed) return;
        float py = pointer.Transform.Position.Y;
        var o = SceneObject;
        for (int i = 0; i < o.ChildCount; i++) Ball.On(o.GetChild(i))?.NoteSink(py);
    }

    public int childCount() => SceneObject.ChildCount;

    /// <summary>Takes every ball out of play; the count drops at the end of the frame.</summary>
    public void Reset()
    {
        var o = SceneObject;
        for (int i = 0; i < o.ChildCount; i++)
        {
            // Back to the pool, as at the end of a volley: destroyed, a new game's volleys would
            // have to make them again, and a full field of them grows the engine's lists mid-play.
            var ball = o.GetChild(i).GetComponent<Ball>();
            if (ball != null && !ball.IsDestroyed) ball.DestroyBall();
            else Destroy(o.GetChild(i));
        }
    }
}
