/*
 * Appends an entry such as "p.Awake" for each lifecycle method that runs and counts the three
 * kinds of update, so tests can check the order and number of calls.
 */
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Tests;

/// <summary>Records every lifecycle call it receives into a shared log.</summary>
public class Probe : Component
{
    /// <summary>
    /// Each probe starts with its own list; assign one list to several probes with different labels
    /// to see their calls in one sequence.
    /// </summary>
    public List<string> log = new();
    public string label = "p";
    public int updates, fixedUpdates, lateUpdates;

    void Add(string what) => log.Add(label + "." + what);

    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    protected override void Update() { updates++; Add("Update"); }
    protected override void FixedUpdate() { fixedUpdates++; Add("FixedUpdate"); }
    protected override void LateUpdate() { lateUpdates++; Add("LateUpdate"); }
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");

    public void Ping() => Add("Ping");
}
