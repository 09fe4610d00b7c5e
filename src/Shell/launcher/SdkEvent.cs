namespace MyGame;

/// <summary>Event-bus message carrying the "|"-separated fields of one native callback; field 0 names it.</summary>
public class SdkEvent
{
    public string[] data;

    public SdkEvent(string[] fields)
    {
        data = fields;
    }
}
