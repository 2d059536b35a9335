using BenchmarkDotNet.Attributes;
using Client.Framework;
using Engine.Loop;

namespace Benchmarks;

/// <summary>
/// The manager's per-frame pass with 50 open forms and nothing changing, against a hand loop over the same forms
/// calling their fade updates (the least any per-frame pass over the forms does). Goal: at most 1.5x, 0 bytes.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TickFormsBenchmarks
{
    private const int Forms = 50;

    private EngineLoop _loop = null!;
    private UIManager _manager = null!;
    private List<UIFormScript> _forms = null!;

    [GlobalSetup]
    public void Setup()
    {
        _manager = FormScene.StartManager(out _loop);
        for (var i = 0; i < Forms; i++) _manager.OpenFromInResourceForm(FormScene.PlainFormAddress, false, false);
        _manager.TickForms();
        _forms = new List<UIFormScript>(_manager.GetForms());
    }

    [GlobalCleanup]
    public void Cleanup() => FormScene.StopManager(_loop);

    [Benchmark(Baseline = true, Description = "hand loop of fade updates, 50 forms")]
    public void HandLoop()
    {
        var forms = _forms;
        for (var i = 0; i < forms.Count; i++)
        {
            forms[i].UpdateFadeIn();
            forms[i].UpdateFadeOut();
        }
    }

    [Benchmark(Description = "TickForms, 50 forms")]
    public void TickForms() => _manager.TickForms();
}
