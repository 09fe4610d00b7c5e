/*
 * Plain records that the JSON tests write and compare, with nested records, lists, a jagged array,
 * a struct, an inherited field and a record that can point to itself. The expected strings in the
 * tests list the public instance fields in declaration order, base class first, so renaming or
 * moving a field here changes what those tests must expect.
 */
namespace Engine.Tests.Services;

#pragma warning disable CS0649, CS8618 // records filled by the reader and by object initialisers

// Records of the shape the server messages use: plain classes of public fields.
public sealed class VersionRequest
{
    public string szOsName;
    public int iAgentID;
    public int iVersionNum;
    public int iIfWifi;
    public string szPkgName;
    public string szApkSignMd5;
}

public sealed class Envelope
{
    public int msgType;
    public string data;
    public string sign;
    public long ts;
}

public sealed class LoginRequest
{
    public string mac;
    public string firstName;
    public int agentId;
    public string agentName;

    public LoginRequest()
    {
        mac = "";
        agentName = "";
    }
}

public enum Kind
{
    None = 0,
    Big = 7,
    Negative = -3,
}

public class BaseRecord
{
    public int baseValue;
}

public sealed class Everything : BaseRecord
{
    public bool flag;
    public byte small;
    public short shortValue;
    public uint unsignedValue;
    public long big;
    public ulong huge;
    public float single;
    public double precise;
    public decimal money;
    public char letter;
    public Kind kind;
    public string text;
    public int[] numbers;
    public List<string> names;
    public VersionRequest nested;
    public List<VersionRequest> nestedList;
    public int[][] grid;
    public Point point;

    /// <summary>
    /// Must not show up in the JSON: it is a property, and the writer takes fields.
    /// </summary>
    public int Property { get; set; } = 99;

    public static int shared = 5;

    /// <summary>
    /// The write test sets this to 12 and expects no trace of it in the text.
    /// </summary>
    [NonSerialized]
    public int transient = 11;
}

public struct Point
{
    public float x;
    public float y;
}

public sealed class Chain
{
    public int value;
    public Chain next;
}

/// <summary>
/// The dictionary makes the whole record unsupported, even while the field is null.
/// </summary>
public sealed class WithDictionary
{
    public int ok;
    public Dictionary<string, int> table;
}

public sealed class NoDefaultConstructor
{
    public int a;
    public string b = "initialiser";

    public NoDefaultConstructor(int a)
    {
        this.a = a;
    }
}

public sealed class Floats
{
    public float f;
    public double d;
}
