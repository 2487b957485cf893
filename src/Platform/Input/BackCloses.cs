namespace Portcullis.Platform;

/// <summary>
/// Marks a component whose tap closes something laid over the screen (an open page, a note, a question).
/// The back keys tap the topmost such thing first, then close the open bar, and only then leave the screen.
/// </summary>
public interface IClosedByBack;

/// <summary>Scene data: the back keys tap this control first (the Cancel of a question laid over the screen).</summary>
public sealed class BackCloses : Component, IClosedByBack;
