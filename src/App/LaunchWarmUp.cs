using System.Security.Cryptography;
using Client.Framework;
using Engine.Device;
using Engine.Json;
using Engine.Net;

namespace App;

/// <summary>
/// First-use work of the launch that does not depend on the launch's order, started on worker threads as the app
/// starts so the main thread finds it done: the HTTP stack's first exchange (<see cref="HttpWarmUp"/>), the launch
/// records' JSON metadata (<see cref="LaunchRecords.Prepare"/>), the JSON mapper, the hash the device id is made
/// with, the types of the client and engine assemblies (which the state registry and the template reader scan), the
/// device's model and processor facts, read through the same provider the main thread asks, and the signature check
/// the gameplay module passes at the hand-over (with a key of its own). Nothing here writes
/// what the launch reads: the device id itself, which may be generated and stored, is left to the main thread.
/// Fire and forget; each part reports its own failures.
/// </summary>
internal static class LaunchWarmUp
{
    public static void Start()
    {
        HttpWarmUp.Start();
        var device = SystemInfo.Provider;
        Task.Run(() =>
        {
            LaunchRecords.Prepare();
            JsonMapper.Parse("{}");
            SHA256.HashData("warm-up"u8);
            _ = device.DeviceModel;
            _ = device.ProcessorType;
            _ = device.ProcessorFrequency;
            _ = device.SystemMemorySize;
            var (privatePem, publicPem) = Platform.HotUpdate.ModuleSignature.CreateKeyPair();
            var sample = new byte[32];
            Platform.HotUpdate.ModuleSignature.Verify(sample, Platform.HotUpdate.ModuleSignature.Sign(sample, privatePem), publicPem);
        });
        Task.Run(() =>
        {
            LoadTypes(typeof(LaunchRecords).Assembly);
            LoadTypes(typeof(Engine.Scene.Component).Assembly);
        });
    }

    private static void LoadTypes(System.Reflection.Assembly assembly)
    {
        try
        {
            _ = assembly.GetTypes();
        }
        catch (System.Reflection.ReflectionTypeLoadException)
        {
            // A type that cannot be loaded is reported by the scan that needs it; the rest are loaded all the same.
        }
    }
}
