using System.Globalization;
using Codec;
using static Shell.Tests.Messaging.CodecRecords;

namespace Shell.Tests.Messaging;

public class FieldMapTests
{
    [Fact]
    public void NamesSortByCultureAwareRulesNotByCodePoint()
    {
        var names = FieldMap.GetFieldInfos(typeof(Names)).Select(f => f.Name);

        // "_" first, then letters without regard to case, lower case first on a tie, digits before letters.
        Assert.Equal(new[] { "_z", "a", "A", "a1", "ab", "B", "c", "z", "Z1", "z9" }, names);
    }

    [Fact]
    public void TheOrderDoesNotFollowTheCurrentCulture()
    {
        var danish = CultureInfo.GetCultureInfo("da-DK");
        // The fixture only proves something where the culture would reorder it: Danish sorts "aa" after "z".
        Assert.True(string.Compare("aa", "z", danish, CompareOptions.None) > 0, "this machine's collation lacks the Danish rule");

        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = danish;
            var names = FieldMap.GetFieldInfos(typeof(Collated)).Select(f => f.Name);
            Assert.Equal(new[] { "aa", "ab", "z" }, names);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void TheListIsComputedOncePerTypeAndCannotBeAltered()
    {
        var first = FieldMap.GetFieldInfos(typeof(Derived));

        Assert.Same(first, FieldMap.GetFieldInfos(typeof(Derived)));
        Assert.Equal(new[] { "a", "m", "z" }, first.Select(f => f.Name));
        Assert.False(first is List<System.Reflection.FieldInfo>);
    }
}
