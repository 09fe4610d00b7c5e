using System.Runtime;

namespace Engine.Tests.Core;

public class CodeWarmUpTests
{
    // A value type of its own, so that no other test has had its list code compiled already.
    private struct Sample
    {
        public int Value;
    }

    private static class User
    {
        public static int Fill()
        {
            var list = new List<Sample>();
            list.Add(new Sample { Value = 1 });
            return list.Count;
        }
    }

    [Fact]
    public void PreparingATypeCompilesTheLibraryGenericsItCallsOnThisThreadAndOnlyOnce()
    {
        var before = JitInfo.GetCompiledMethodCount(currentThread: true);

        var prepared = CodeWarmUp.Prepare([typeof(User)]);
        var compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        // The list's constructor and Add (and what Add calls) are generic code over the test's own value type.
        Assert.InRange(prepared, 2, 50);
        Assert.True(compiled >= 2, $"{compiled} methods compiled");
        Assert.Equal(0, CodeWarmUp.Prepare([typeof(Sample), typeof(List<Sample>).GetGenericTypeDefinition()]));
        Assert.Equal(1, User.Fill());
    }
}
