using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;

namespace Client.Framework;

/// <summary>Packs protobuf messages into the well-known <see cref="Any"/> type and back, as protobuf defines.</summary>
public static class AnyHelper
{
    /// <summary>The message packed with its standard type URL.</summary>
    public static Any PackMessage<T>(T message) where T : IMessage<T>, new() => Any.Pack(message);

    /// <summary>The message inside <paramref name="any"/>; a type mismatch throws protobuf's own exception.</summary>
    public static T UnpackMessage<T>(Any any) where T : IMessage<T>, new() => any.Unpack<T>();
}
