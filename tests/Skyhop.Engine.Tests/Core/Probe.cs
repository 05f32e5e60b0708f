/*
 * Turns the engine's callbacks into strings such as p.Update, so that a test can compare the calls
 * and their order with a plain list; the overrides go through Note, which adds the label.
 */
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Core;

/// <summary>A component that writes every call it receives into a shared journal.</summary>
public class Probe : Component
{
    /// <summary>
    /// Replace it before Awake runs, or the first calls go into this default list.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "p";

    void Note(string call) => Journal.Add($"{Label}.{call}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");
}
