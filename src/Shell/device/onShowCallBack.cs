namespace MyGame;

/// <summary>A native callback signature of other platforms; not used on Android.</summary>
public delegate void onShowCallBack(uint infullNum);
