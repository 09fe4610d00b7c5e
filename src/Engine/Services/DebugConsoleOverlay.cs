namespace Engine.Services;

/// <summary>The debug console's overlay: a corner button and a panel of log lines, opened by key or by the button.</summary>
public sealed class DebugConsoleOverlay : Behaviour
{
    /// <summary>Whether the line panel is showing.</summary>
    public bool PanelOpen { get; private set; }

    /// <summary>Opens or closes the line panel.</summary>
    public void SetPanelOpen(bool open)
    {
        PanelOpen = open;
    }

    protected internal override void Update()
    {
        if (Input.GetKeyDown(KeyCode.BackQuote) || Input.GetKeyDown(KeyCode.F12))
        {
            SetPanelOpen(!PanelOpen);
        }
    }
}
