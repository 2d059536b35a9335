/*
 * Sends the user id and the registration, payment and custom events to static methods of one Java
 * class. Each public instance method except Init ends in Call, which hands its arguments to the
 * Java bridge in the order given. Custom event properties are first turned into JSON text and then
 * into a Java JSONObject. No return value is passed back to the caller.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Logging;
using Platform;
using Platform.Android;

namespace Client.Framework;

/// <summary>ByteDance install attribution and event reports, through the static methods of the Android bridge class.</summary>
public sealed class ByteDanceSDK : Singleton<ByteDanceSDK>
{
    public const string BridgeClass = "bytedance.plvk.event.SDKBridge";

    public JavaObject? currentActivity;
    /// <summary>
    /// Null until Init runs; Call then uses BridgeClass, so a report does not depend on Init.
    /// </summary>
    public string? sdkBridge;

    public override void Init()
    {
        base.Init();
        currentActivity = AndroidJava.CurrentActivity();
        sdkBridge = BridgeClass;
    }

    public void SetUserUniqueID(string name) => Call("setUserUniqueID", name);

    public void ReportRegister(string registerMethod, bool isSuccess)
    {
        EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "ReportRegister registerMethod:{0} isSuccess:{1}", registerMethod, isSuccess));
        Call("reportRegister", registerMethod, isSuccess);
    }

    public void ReportPayment(string productType, string productName, string productId, int quantity, string paymentChannel, string currency, bool isSuccess, int amount)
    {
        EngineLog.Error(string.Format(CultureInfo.InvariantCulture,
            "ReportPayment productType:{0} productName:{1} productId:{2} quantity:{3} paymentChannel:{4} currency:{5} isSuccess:{6} amount:{7}",
            productType, productName, productId, quantity, paymentChannel, currency, isSuccess, amount));
        Call("reportPayment", productType, productName, productId, quantity, paymentChannel, currency, isSuccess, amount);
    }

    public void ReportCustomEvent(string eventName, IEnumerable<KeyValuePair<string, object?>> properties)
    {
        // The JSON text is the constructor argument of the Java object, so the properties cross
        // the bridge as one string.
        var json = PlatformServices.Java.NewObject("org.json.JSONObject", CustomEventJson(properties));
        Call("reportCustomEvent", eventName, json);
    }

    /// <summary>One JSON string member per entry, in enumeration order; every value written as its text.</summary>
    public static string CustomEventJson(IEnumerable<KeyValuePair<string, object?>> properties)
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer; reading the stream before
        // that would give incomplete text.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            // Numbers and booleans become strings too: level = 3, ok = true, note = null gives
            // {"level":"3","ok":"True","note":""}. A repeated key is written again, not merged.
            foreach (var (key, value) in properties)
                writer.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private void Call(string method, params object?[] args) => PlatformServices.Java.CallStatic(sdkBridge ?? BridgeClass, method, args);
}
