namespace Engine.Desktop;

/// <summary>
/// The window cannot be had on this machine: no display, no OpenGL 3.3, or the window system refused it.
/// The message is one line for the user saying what is missing and how to get it.
/// </summary>
public sealed class DesktopUnavailableException : Exception
{
    public DesktopUnavailableException(string message)
        : base(message)
    {
    }

    public DesktopUnavailableException()
    {
    }

    public DesktopUnavailableException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
