using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// What the two lasers share: every ball through one damages a line of bricks, flashes the beam
/// and plays the laser sound, and the laser leaves at the rows' next move down.
/// </summary>
public abstract class LaserBonus : Component
{
    public RowObject rowObject = null!;
    public LaserEffect laserEffect = null!;

    protected override void Awake()
    {
        rowObject = GetComponent<RowObject>()!;
        laserEffect = GetComponent<LaserEffect>()!;
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (IsDestroyed || !Ball.IsBallCollider(other)) return;
        Damage();
        laserEffect.TriggerLaserEffect();
        rowObject.hasToBeDestroyedAtNextRowMoveDown = true;
        SoundsManager.instance.PlayLaserAudio();
    }

    /// <summary>One point of damage to every brick of the laser's line; nothing leaves a row here.</summary>
    protected abstract void Damage();
}
