/*
 * Supplies the record shapes that codec and field-order tests feed through reflection. Field
 * names, types and declaration order are the test data here, so renaming or retyping a field can
 * change a test's outcome. Some records nest, inherit or refer to themselves, and the Has types
 * mostly isolate one field type each.
 */
#pragma warning disable CS0649, CS0414, CA2211 // fields are set through the codec or left at their defaults on purpose

namespace Shell.Tests.Messaging;

/// <summary>Plain records used by the codec tests.</summary>
public static class CodecRecords
{
    public class AB
    {
        /// <summary>
        /// Declared before a, so declaration order and name order differ.
        /// </summary>
        public int b;
        public string? a;
    }

    public class Shorts
    {
        public List<short>? values;
    }

    public class Inner
    {
        public int x;
        public string? s;
    }

    public class Outer
    {
        public Inner? first;
        public byte tag;
        public Inner? second;
    }

    public class WithDefault
    {
        /// <summary>
        /// Non-zero initial values make a field left untouched distinguishable from one set to 0 or
        /// false.
        /// </summary>
        public int n = 42;
        public bool flag = true;
    }

    public class Flag
    {
        public bool on;
    }

    /// <summary>
    /// Mixes a constant and a static field with one instance field; reflection reports constants as
    /// static fields.
    /// </summary>
    public class WithStatics
    {
        public const int K = 7;
        public static readonly string S = "s";
        public int a;
    }

    public class Base
    {
        public int z;
        public int m;
    }

    /// <summary>
    /// Its sorted field list is a, m, z, which places the inherited fields after its own.
    /// </summary>
    public class Derived : Base
    {
        public int a;
    }

    public class Names
    {
        /// <summary>
        /// Expected order is _z, a, A, a1, ab, B, c, z, Z1, z9, so the names cover case ties,
        /// digits and the underscore.
        /// </summary>
        public int c, B, a, A, _z, a1, ab, z, Z1, z9;
    }

    public class Collated
    {
        /// <summary>
        /// Danish collation puts aa after z, while the expected order is aa, ab, z.
        /// </summary>
        public int z, ab, aa;
    }

    /// <summary>
    /// Refers to its own type through a list, so walking the types without a stop would never end;
    /// Node does the same directly.
    /// </summary>
    public class Tree
    {
        public List<Tree>? kids;
    }

    public class Node
    {
        public Node? next;
    }

    public class Empty
    {
    }

    public class HasEmptyList
    {
        public List<Empty>? value;
    }

    public class Lists
    {
        public List<string?>? words;
        public List<int>? numbers;
        public IList<Inner>? inners;
        public List<List<long>>? grid;
        public List<byte[]>? blobs;
    }

    public class AllKinds
    {
        public string? text;
        public int i32;
        public long i64;
        public byte u8;
        public short i16;
        public bool yes;
        public byte[]? bytes;
        public List<int>? ints;
        public List<string>? strings;
        public Inner? inner;
        public List<Inner>? inners;
        public List<List<short>>? grid;
        public List<bool>? flags;
        public List<byte[]>? blobs;
    }

    public enum Colour
    {
        Red,
    }

    public class HasFloat { public float value; }
    public class HasDouble { public double value; }
    public class HasDecimal { public decimal value; }
    public class HasChar { public char value; }
    public class HasDate { public DateTime value; }
    public class HasEnum { public Colour value; }
    public class HasUInt { public uint value; }
    /// <summary>
    /// Nullable&lt;int&gt; is a type of its own at run time, whereas the ? on reference types
    /// leaves the runtime type unchanged.
    /// </summary>
    public class HasNullableInt { public int? value; }
    public class HasIntArray { public int[]? value; }
    public class HasDictionary { public Dictionary<string, int>? value; }
    public class HasHashSet { public HashSet<int>? value; }
    public class HasObject { public object? value; }
    public class HasFloatList { public List<float>? value; }
    public class HasArrayList { public System.Collections.ArrayList? value; }
    public class HasStaticFloat { public static float value; }

    public class HasBytes
    {
        public byte[]? value;
    }

    public class HasInner
    {
        public Inner? value;
    }

    public class HasInnerList
    {
        public List<Inner?>? value;
    }

    /// <summary>
    /// Declaring this constructor removes the implicit parameterless one, so the type cannot be
    /// created without an argument.
    /// </summary>
    public class NoDefaultConstructor
    {
        public NoDefaultConstructor(int x)
        {
            this.x = x;
        }

        public int x;
    }
}
