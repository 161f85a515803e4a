namespace Tiltshot.Engine;

/// <summary>The two colliders of a contact event and who listened, for code that reads both kinds alike.</summary>
internal interface IContactPair
{
    Collider2D A { get; }
    Collider2D B { get; }
    ContactHearing Heard { get; }
}
