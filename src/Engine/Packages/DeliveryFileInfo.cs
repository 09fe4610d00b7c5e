namespace Engine.Packages;

/// <summary>Where a pre-delivered file lies on the device.</summary>
public readonly record struct DeliveryFileInfo(string DeliveryFilePath);
