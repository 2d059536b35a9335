namespace Engine.Net;

/// <summary>
/// What a response says before its body: the status code, the "Content-Length" of this answer (null without one)
/// and the whole resource's length from "Content-Range: bytes a-b/total" (null without a range or with "*").
/// </summary>
public readonly record struct WebResponseHead(long Status, long? ContentLength, long? ContentRangeTotal);
