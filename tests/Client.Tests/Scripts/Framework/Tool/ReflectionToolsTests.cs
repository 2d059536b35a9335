using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Logging;

namespace Client.Tests.Scripts.Framework.Tool;

public sealed class ReflectionToolsTests : ClientTestBase
{
    private const string Target = "Client.Tests.Scripts.Framework.Tool.ReflectionTarget";

    [Fact]
    public void Call_RunsAStaticMethodByNameAndArgumentTypes()
    {
        Assert.Equal(5, ReflectionTools.Call<int>(Target, "Add", 2, 3));
        Assert.Equal("x!", ReflectionTools.Call<string>(Target, "Shout", "x"));
        ReflectionTarget.Calls = 0;
        ReflectionTools.Call(Target, "Count");
        Assert.Equal(1, ReflectionTarget.Calls);
        Assert.Empty(Sink.Texts(LogKind.Error));
    }

    [Fact]
    public void Call_OfAnUnknownType_ReturnsTheDefaultSilently()
    {
        Assert.Equal(0, ReflectionTools.Call<int>("No.Such.Type", "Add", 1, 2));
        Assert.Empty(Sink.Entries);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("Add")]
    public void Call_WithoutAMatchingMethod_LogsDoesNotExist(string method)
    {
        Assert.Equal(0, ReflectionTools.Call<int>(Target, method, "wrong type"));
        Assert.Equal(new[] { $"method {method} does not exist!" }, Sink.Texts(LogKind.Error));
    }

    [Fact]
    public void Call_WithANullArgument_LogsDoesNotExist_InsteadOfThrowing()
    {
        Assert.Null(ReflectionTools.Call<string>(Target, "Shout", new object[] { null! }));
        Assert.Equal(new[] { "method Shout does not exist!" }, Sink.Texts(LogKind.Error));
    }

    [Fact]
    public void Call_WithAResultOfAnotherType_LogsCastFailed()
    {
        Assert.Equal(0, ReflectionTools.Call<int>(Target, "Shout", "x"));
        Assert.Equal(new[] { "method Shout cast failed!" }, Sink.Texts(LogKind.Error));
    }

    [Fact]
    public void Call_OfAMethodThatThrows_ReportsTheException()
    {
        Assert.Equal(0, ReflectionTools.Call<int>(Target, "Fail"));
        Assert.Contains(Sink.Texts(LogKind.Exception), l => l.Contains("InvalidOperationException: inside", StringComparison.Ordinal));
    }

    [Fact]
    public void FieldsAndProperties_StaticAndInstance_PrivateIncluded()
    {
        var instance = new ReflectionTarget();

        Assert.Equal("static", ReflectionTools.GetField<string>(Target, "StaticField"));
        Assert.Equal(7, ReflectionTools.GetField<int>(instance, Target, "_secret"));
        Assert.Equal(42, ReflectionTools.GetProperty<int>(Target, "Answer"));
        Assert.Equal("me", ReflectionTools.GetProperty<string>(instance, Target, "Name"));
        Assert.Empty(Sink.Texts(LogKind.Error));

        Assert.Equal(0, ReflectionTools.GetField<int>(Target, "Nope"));
        Assert.Equal(0, ReflectionTools.GetField<int>(Target, "StaticField"));
        Assert.Null(ReflectionTools.GetProperty<string>(Target, "Nope"));
        Assert.Null(ReflectionTools.GetProperty<string>(Target, "Answer"));
        Assert.Equal(
            new[] { "field Nope does not exist!", "field StaticField cast failed!", "property Nope does not exist!", "property Answer cast failed!" },
            Sink.Texts(LogKind.Error));
    }
}

internal sealed class ReflectionTarget
{
    public static int Calls;
    private static readonly string StaticField = "static";
    private readonly int _secret = 7;

    private static int Answer => 42;

    public string Name => "me" + (_secret > 0 ? "" : StaticField);

    private static int Add(int a, int b) => a + b;

    public static string Shout(string s) => s + "!";

    public static void Count() => Calls++;

    public static int Fail() => throw new InvalidOperationException("inside");
}
