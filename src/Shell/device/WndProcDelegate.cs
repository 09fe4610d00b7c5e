namespace MyGame;

/// <summary>A desktop window procedure signature of other platforms; not used on Android.</summary>
public delegate IntPtr WndProcDelegate(IntPtr hWnd, uint msg, IntPtr wParam, IntPtr lParam);
