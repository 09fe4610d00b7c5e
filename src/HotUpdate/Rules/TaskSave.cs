namespace MergeGame.Rules;

/// <summary>Orders and where their seeded stream stands (stored under TASK_DATA).</summary>
public sealed class TaskSave
{
    public int seed;
    public int nextSerial;
    public List<Order> orders = new();
}
