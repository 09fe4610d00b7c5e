namespace Engine.Packages;

/// <summary>Where a package operation stands.</summary>
public enum OperationStatus
{
    None,
    Processing,
    Succeed,
    Failed,
}
