namespace Tiltshot.Engine;

/// <summary>A banner strip, made once at a position; it shows itself once loaded.</summary>
public interface IBannerView
{
    AdPosition Position { get; }
    void Load(AdRequest request);
    void Show();
    void Hide();
}
