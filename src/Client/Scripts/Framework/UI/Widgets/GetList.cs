using System.Numerics;
using Engine.Json;
using Engine.Rendering;
using Platform.Sdk.Im;

namespace Client.Framework;

/// <summary>Empty containers and a JSON writer for the gameplay code, which cannot name these generic types itself.</summary>
public static class GetList
{
    public static List<int> GetIntList() => new();

    public static List<string> GetStringList() => new();

    public static List<bool> GetBoolList() => new();

    public static List<Vector2> GetVector2List() => new();

    public static List<Vector3> GetVector3List() => new();

    public static List<MessageElement> GetMessageElementList() => new();

    public static List<Message> GetMessageList() => new();

    public static List<ProfileCustomString> GetProfileCustomStringList() => new();

    public static List<ConversationParam> GetConversationParamList() => new();

    public static List<ConversationInfo> GetConversationInfoList() => new();

    /// <summary>An array of <paramref name="count"/> empty sprite slots.</summary>
    public static Sprite?[] GetSpriteArray(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        return new Sprite?[count];
    }

    /// <summary>The JSON text of <paramref name="data"/>.</summary>
    public static string GetJson(object? data) => JsonMapper.ToJson(data);
}
