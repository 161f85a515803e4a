namespace Tiltshot.Engine;

/// <summary>
/// Which objects a contact is handed to: each side's collider's object (Own) and its body's
/// object where that is another (Body), as far as a component there listens for the call.
/// </summary>
[Flags]
internal enum ContactHearing : byte { None = 0, OwnA = 1, BodyA = 2, OwnB = 4, BodyB = 8 }
