/*
 * Logs the order in which a renderer calls a feature and its passes, as text lines in a list that
 * the creating test passes in and can share between features. Create builds the passes,
 * AddRenderPasses queues those same pass objects again on each call, and each pass writes its
 * callbacks into its owner's list. Two optional hooks let a test run code inside a pass, after the
 * journal line for that callback is written.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>A feature that queues one pass per given event and writes what happens into a shared journal.</summary>
public sealed class RecordingFeature : RendererFeature
{
    private readonly List<string> _journal;
    private readonly RenderPassEvent[] _events;
    private readonly List<JournalPass> _passes = new();

    public RecordingFeature(string name, List<string> journal, params RenderPassEvent[] events)
    {
        this.name = name;
        _journal = journal;
        _events = events;
    }

    public Action<JournalPass, CommandBuffer>? OnSetup { get; set; }

    public Action<JournalPass, ScriptableRenderContext>? OnExecute { get; set; }

    public bool ColorTargetValidAtSetup { get; private set; }

    public override void Create()
    {
        _journal.Add($"{name}.Create");
        // The index keeps two passes on the same event apart: the second pass of a feature F gets
        // a label starting "F#1@", followed by the event's number.
        for (var i = 0; i < _events.Length; i++) _passes.Add(new JournalPass(this, $"{name}#{i}@{(int)_events[i]}", _events[i]));
    }

    public override void AddRenderPasses(ForwardRenderer renderer, ref RenderingData renderingData)
    {
        _journal.Add($"{name}.Add {renderingData.cameraData.camera.Name}");
        foreach (var p in _passes) renderer.EnqueuePass(p);
    }

    public override void SetupRenderPasses(ForwardRenderer renderer, in RenderingData renderingData)
    {
        // A missing handle yields null, and null == true is false, so the flag is set only when a
        // handle exists and its texture is created.
        ColorTargetValidAtSetup = renderer.cameraColorTargetHandle?.rt.IsCreated() == true;
        _journal.Add($"{name}.Setup");
    }

    protected override void Dispose(bool disposing) => _journal.Add($"{name}.Dispose");

    public sealed class JournalPass : RenderPass
    {
        private readonly RecordingFeature _owner;

        public JournalPass(RecordingFeature owner, string label, RenderPassEvent evt)
        {
            _owner = owner;
            Label = label;
            renderPassEvent = evt;
        }

        public string Label { get; }

        public override void OnCameraSetup(CommandBuffer cmd, ref RenderingData renderingData)
        {
            _owner._journal.Add($"{Label}.OnCameraSetup");
            _owner.OnSetup?.Invoke(this, cmd);
        }

        public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
        {
            _owner._journal.Add($"{Label}.Execute");
            _owner.OnExecute?.Invoke(this, context);
        }

        public override void OnCameraCleanup(CommandBuffer cmd) => _owner._journal.Add($"{Label}.OnCameraCleanup");
    }
}
