/*
 * Checks the desktop Java bridge, which lets code that calls Java run without a device. The bridge
 * records calls in order, hands out objects only for what it knows, answers static calls from
 * scripts and can call a proxy from a background thread. Each test makes its own bridge, so calls,
 * installed packages and scripted results do not carry over, and CountingProxy shows what reached
 * the callback.
 */
using Platform.Android;

namespace Platform.Tests.Android;

public sealed class DesktopJavaBridgeTests
{
    private sealed class CountingProxy : JavaProxy
    {
        public int Calls;

        public CountingProxy() : base("com.example.Callback")
        {
        }

        /// <summary>
        /// Puts the method name and the argument count into the result, so "OnDone:2" proves both
        /// in one assertion.
        /// </summary>
        public override object? Invoke(string methodName, object?[] args)
        {
            Calls++;
            return methodName + ":" + args.Length;
        }
    }

    [Fact]
    public void Records_calls_and_keeps_passed_proxies()
    {
        var bridge = new DesktopJavaBridge();
        var activity = bridge.GetStaticObject(DesktopJavaBridge.PlayerClass, "currentActivity");
        Assert.NotNull(activity);
        Assert.Null(bridge.GetStaticObject("com.example.Other", "field"));
        var proxy = new CountingProxy();
        var obj = bridge.NewObject("com.example.Thing", 1, "two");
        bridge.Call(obj!, "run", proxy);
        bridge.CallStatic("com.example.Thing", "stat");
        bridge.MoveTaskToBack(activity!);
        // The lookup that returned null is recorded too, which gives two field entries and puts
        // the new object at index 2.
        Assert.Equal(new[] { "field", "field", "new", "call", "static", "back" }, bridge.Calls.Select(c => c.Kind));
        Assert.Equal(new object?[] { 1, "two" }, bridge.Calls[2].Args);
        // The bridge finds the proxy passed to "run" by the name given to its base constructor.
        Assert.Same(proxy, bridge.LastProxy("com.example.Callback"));
    }

    [Fact]
    public void Launch_intents_exist_only_for_installed_packages_and_results_can_be_scripted()
    {
        var bridge = new DesktopJavaBridge();
        var activity = bridge.GetStaticObject(DesktopJavaBridge.PlayerClass, "currentActivity")!;
        Assert.Null(bridge.GetLaunchIntentForPackage(activity, "com.example.app"));
        bridge.InstallPackage("com.example.app");
        Assert.NotNull(bridge.GetLaunchIntentForPackage(activity, "com.example.app"));
        bridge.SetResult("com.example.Thing", "answer", args => (int)args[0]! * 2);
        // The script receives the call's arguments, so 21 gives 42; the unscripted method below
        // yields null.
        Assert.Equal(42, bridge.CallStatic("com.example.Thing", "answer", 21));
        Assert.Null(bridge.CallStatic("com.example.Thing", "other"));
    }

    [Fact]
    public async Task Proxy_callbacks_run_through_the_thread_pool_and_return_their_result()
    {
        var bridge = new DesktopJavaBridge();
        var proxy = new CountingProxy();
        var result = await bridge.CallProxyFromBackground(proxy, "OnDone", 1, 2);
        Assert.Equal("OnDone:2", result);
        Assert.Equal(1, proxy.Calls);
    }
}
