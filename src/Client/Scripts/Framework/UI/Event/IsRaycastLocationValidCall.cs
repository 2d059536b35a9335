using System.Numerics;
using Engine.Rendering;

namespace Client.Framework;

/// <summary>Answers whether a screen point may hit the graphic of a <see cref="GuideRaycastFilter"/>.</summary>
public delegate bool IsRaycastLocationValidCall(Vector2 sp, Camera? eventCamera);
