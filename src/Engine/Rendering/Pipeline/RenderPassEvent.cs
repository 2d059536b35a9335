namespace Engine.Rendering;

/// <summary>
/// Where in a camera's rendering a pass runs. The renderer's own stages sit after the passes of their "before"
/// event: main-light shadows after 50, opaques after 250, the sky after 350, transparents after 450 and
/// post-processing after 550. Passes with equal events keep their enqueue order.
/// </summary>
public enum RenderPassEvent
{
    BeforeRendering = 0,
    BeforeRenderingShadows = 50,
    AfterRenderingShadows = 100,
    BeforeRenderingPrePasses = 150,
    AfterRenderingPrePasses = 200,
    BeforeRenderingOpaques = 250,
    AfterRenderingOpaques = 300,
    BeforeRenderingSkybox = 350,
    AfterRenderingSkybox = 400,
    BeforeRenderingTransparents = 450,
    AfterRenderingTransparents = 500,
    BeforeRenderingPostProcessing = 550,
    AfterRenderingPostProcessing = 600,
    AfterRendering = 1000,
}
