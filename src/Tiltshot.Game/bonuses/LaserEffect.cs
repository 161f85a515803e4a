using System.Collections;
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// A laser's beam: on every shot it grows out of the laser along its own x axis to the playfield's
/// walls in <see cref="enlargementTime"/>, stays one more frame at full length and is hidden.
/// </summary>
public sealed class LaserEffect : Component, IReused
{
    /// <summary>The beam, on its own object; the template turns that object across the row or along the column.</summary>
    public Sprite? laserSprite;
    public float enlargementTime = 0.07f;
    /// <summary>The beam object's local scale as the template gives it: y is the beam's thickness.</summary>
    public Vector2 originalScale;

    private Flash flash;

    public LaserEffect() => flash = new Flash(this);

    protected override void Awake()
    {
        if (laserSprite == null) return;
        var s = laserSprite.Transform.LocalScale;
        originalScale = new Vector2(s.X, s.Y);
        laserSprite.Enabled = false;
    }

    /// <summary>Starts the beam afresh, cutting short a flash of this laser still running.</summary>
    public void TriggerLaserEffect()
    {
        if (laserSprite == null) return;
        // The running flash starts over where it is: one routine per laser, whatever the shots.
        if (flash.InUse) flash.Restart();
        else RunRoutine(LaserEffectAnimation());
    }

    /// <summary>The beam's routine: grown to full length over enlargementTime, one more frame, then hidden.</summary>
    public IEnumerator LaserEffectAnimation() => (flash.InUse ? flash = new Flash(this) : flash).Begin();

    /// <summary>A laser used again starts with its beam hidden.</summary>
    public void OnReused()
    {
        if (laserSprite != null) laserSprite.Enabled = false;
    }

    /// <summary>
    /// Places the beam for a share of its growth: it reaches from the laser towards both walls it
    /// points at, that share of the way, so at 1 it spans the playfield exactly wherever the laser stands.
    /// </summary>
    private void Grow(float progress)
    {
        var beam = laserSprite!.Transform;
        float p = Mathf.Clamp01(progress);
        Vector2 centre = Transform.Position2;
        Vector2 axis = Mathf.Direction(beam.Rotation - 90f);
        float parentScale = MathF.Abs(beam.Parent?.LossyScale.X ?? 1f);
        float unit = MathF.Abs(laserSprite.size.X) * parentScale;
        if (!FieldReach(centre, axis, out float ahead, out float behind) || unit <= 0f)
        {
            // No walls to reach: the template's own length, grown about the laser.
            beam.LocalPosition = new Vector3(0f, 0f, beam.LocalPosition.Z);
            beam.LocalScale = new Vector3(originalScale.X * p, originalScale.Y, 1f);
            return;
        }
        Vector2 mid = centre + axis * (p * (ahead - behind) * 0.5f);
        beam.Position = new Vector3(mid, 0f);
        beam.LocalScale = new Vector3(p * (ahead + behind) / unit, originalScale.Y, 1f);
    }

    /// <summary>How far the playfield reaches from a point inside it, along the axis and against it.</summary>
    private static bool FieldReach(Vector2 from, Vector2 axis, out float ahead, out float behind)
    {
        ahead = behind = 0f;
        var bounds = GameBounds.instance;
        var bottomBound = BottomBound.instance;
        if (bounds == null || bounds.IsDestroyed || bottomBound == null || bottomBound.IsDestroyed) return false;
        Vector2 corner = bounds.topLeftCorner();
        var min = new Vector2(corner.X, bottomBound.BoundSize().Max.Y);
        var max = new Vector2(corner.X + bounds.GetWidth(), corner.Y);
        ahead = Reach(from, axis, min, max);
        behind = Reach(from, -axis, min, max);
        return ahead + behind > 0f;
    }

    private static float Reach(Vector2 from, Vector2 dir, Vector2 min, Vector2 max)
    {
        const float tiny = 1e-6f;
        float t = float.PositiveInfinity;
        if (dir.X > tiny) t = MathF.Min(t, (max.X - from.X) / dir.X);
        else if (dir.X < -tiny) t = MathF.Min(t, (min.X - from.X) / dir.X);
        if (dir.Y > tiny) t = MathF.Min(t, (max.Y - from.Y) / dir.Y);
        else if (dir.Y < -tiny) t = MathF.Min(t, (min.Y - from.Y) / dir.Y);
        return float.IsFinite(t) ? MathF.Max(0f, t) : 0f;
    }

    // Kept body: shots are frequent while a volley runs through a laser.
    private sealed class Flash(LaserEffect effect) : KeptRoutine
    {
        private float progress;
        private bool fresh;

        public Flash Begin()
        {
            Claim();
            fresh = true;
            return this;
        }

        /// <summary>Shown again from nothing, with this frame's growth at once.</summary>
        public void Restart()
        {
            effect.laserSprite!.Enabled = true;
            progress = effect.Time.DeltaTime / effect.enlargementTime;
            effect.Grow(progress);
            fresh = false;
        }

        protected override bool Step()
        {
            Current = WaitForEndOfFrame.Instance;
            if (fresh)
            {
                Restart();
                return true;
            }
            if (progress < 1f)
            {
                progress += effect.Time.DeltaTime / effect.enlargementTime;
                effect.Grow(progress);
                return true;
            }
            effect.laserSprite!.Enabled = false;
            return false;
        }
    }
}
