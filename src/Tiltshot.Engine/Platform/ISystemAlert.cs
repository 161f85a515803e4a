namespace Tiltshot.Engine;

/// <summary>The system's alert: a modal card over everything with a title, a message and a close button.</summary>
public interface ISystemAlert
{
    /// <summary>The root of the card in the scene.</summary>
    const string RootName = "NativeAlert";

    /// <summary>Makes the card ahead, hidden, so that showing it in play allocates nothing.</summary>
    void Prepare();

    /// <summary>Shows the card; one still shown takes the new text.</summary>
    void Show(string title, string message);
}
