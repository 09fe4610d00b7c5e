/*
 * Checks that JavaClass routes a static call by class name to a registered implementation, and
 * that failures end in a logged error and a default value instead of an exception. RecordingClass
 * plays the implementation: it records each call and picks a result or a failure by method name.
 * The registry and the log are static, so both are cleared around every test case, and the
 * constructor registers one recorder under ApiClass.
 */
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class JavaClassTests : IDisposable
{
    /// <summary>
    /// Has to be a constant, because the InlineData attributes below use it as an argument.
    /// </summary>
    private const string ApiClass = "com.example.Api";

    private readonly List<LogEntry> logged = new();
    private readonly RecordingClass api = new();

    public JavaClassTests()
    {
        Log.Reset();
        Log.ConsoleEnabled = false;
        Log.Subscribe(logged.Add);
        JavaClass.UnregisterAll();
        JavaClass.Register(ApiClass, api);
    }

    public void Dispose()
    {
        JavaClass.UnregisterAll();
        Log.Reset();
    }

    private sealed class RecordingClass : IJavaClassImplementation
    {
        public readonly List<(string Method, object?[] Args)> Calls = new();

        public bool TryCallStatic(string methodName, object?[] args, out object? result)
        {
            // Recorded before the switch, so that calls which throw or name an unknown method are
            // kept too.
            Calls.Add((methodName, args));
            switch (methodName)
            {
                case "echo":
                    // Writes a null argument as "null", so that it stays visible in the joined
                    // text: "a", null, "c" gives "a,null,c".
                    result = string.Join(",", args.Select(a => a?.ToString() ?? "null"));
                    return true;
                case "nothing":
                    result = null;
                    return true;
                case "number":
                    result = 42;
                    return true;
                case "boom":
                    throw new InvalidOperationException("native failure");
                default:
                    result = null;
                    // False means that there is no such method, which differs from "nothing",
                    // where the call succeeds with a null result.
                    return false;
            }
        }
    }

    [Fact]
    public void RoutesAStaticCallWithItsArgumentsInOrderToTheClassRegisteredByName()
    {
        // The array is passed as the argument list itself, so the implementation receives three
        // arguments and not one array.
        var value = new JavaClass(ApiClass).CallStatic<string>("echo", new object?[] { "a", null, "c" });

        Assert.Equal("a,null,c", value);
        var call = Assert.Single(api.Calls);
        Assert.Equal("echo", call.Method);
        Assert.Equal(new object?[] { "a", null, "c" }, call.Args);
        Assert.Empty(logged);
    }

    [Fact]
    public void ACallWithoutArgumentsPassesAnEmptyArray()
    {
        new JavaClass(ApiClass).CallStatic("nothing");
        // Here the argument array itself is null; the implementation must still receive an empty
        // one, since it reads args without a check.
        new JavaClass(ApiClass).CallStatic("nothing", null!);

        Assert.All(api.Calls, c => Assert.Empty(c.Args));
    }

    [Theory]
    [InlineData("com.example.Missing", "echo", "class not found: com.example.Missing")]
    [InlineData(ApiClass, "noSuchMethod", "static method not found: com.example.Api.noSuchMethod")]
    [InlineData(ApiClass, "boom", "com.example.Api.boom threw InvalidOperationException: native failure")]
    [InlineData(ApiClass, "number", "returned System.Int32, not System.String")]
    public void AFailedCallLogsOneErrorAndReturnsTheDefault(string className, string method, string expected)
    {
        var value = new JavaClass(className).CallStatic<string>(method, "x");

        Assert.Null(value);
        var entry = Assert.Single(logged);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains(expected, entry.Message);
    }

    [Fact]
    public void ANullStringResultIsNullWithoutAnErrorAndAValueOfTheAskedTypeComesThrough()
    {
        Assert.Null(new JavaClass(ApiClass).CallStatic<string>("nothing"));
        Assert.Equal(42, new JavaClass(ApiClass).CallStatic<int>("number"));
        // A null result for a string is a valid answer, so it must not be reported as a type
        // mismatch.
        Assert.Empty(logged);
    }

    [Fact]
    public void RegisteringAgainReplacesAndUnregisteringRemovesTheImplementation()
    {
        var second = new RecordingClass();
        JavaClass.Register(ApiClass, second);
        new JavaClass(ApiClass).CallStatic("nothing");
        // The replaced recorder must see nothing: a call goes to the latest registration, not to
        // both.
        Assert.Empty(api.Calls);
        Assert.Single(second.Calls);

        JavaClass.Unregister(ApiClass);
        Assert.False(JavaClass.IsRegistered(ApiClass));
        new JavaClass(ApiClass).CallStatic("nothing");
        Assert.Contains(logged, e => e.Message.Contains("class not found"));
    }
}
