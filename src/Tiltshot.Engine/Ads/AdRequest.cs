namespace Tiltshot.Engine;

/// <summary>A request for an advert; the game only ever sends plain ones, without options.</summary>
public sealed class AdRequest
{
}
