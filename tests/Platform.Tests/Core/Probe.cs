/*
 * Records lifecycle calls in the order they arrive: each override hands its own name to Note,
 * which appends it to Journal behind the Label, as in "p.Awake". Journal can be replaced, so
 * probes given one shared list leave a single interleaved order, told apart by Label.
 */
using SnackStack.Platform;

namespace SnackStack.Platform.Tests.Core;

/// <summary>A component that writes every lifecycle call it receives into a shared journal.</summary>
public sealed class Probe : Component
{
    public List<string> Journal = new();
    public string Label = "p";

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
