/*
 * Turns the callbacks, delayed calls and routine steps of a component into text entries in one
 * static list, so that tests can compare their order across objects. The list has no lock and is
 * not emptied here: tests clear it themselves and must not use it at the same time.
 */
using System.Collections;
using Engine.Routines;

namespace Engine.Tests.Core;

/// <summary>A component that writes every callback it receives into a shared journal.</summary>
public sealed class Probe : Behaviour
{
    public static readonly List<string> Journal = new();

    /// <summary>A template of probes as a pool holds it: a root, an active child and an inactive spare.</summary>
    public const string StockTemplate = """
        name: Stock
        components: [Probe]
        children:
          - name: Part
            components: [Probe]
          - name: Spare
            active: false
            components: [Probe]
        """;

    public string Label = "";

    private string Id => Label.Length > 0 ? Label : SceneObject.Name;

    protected internal override void OnCreate() => Journal.Add(Id + ".OnCreate");
    protected internal override void OnEnable() => Journal.Add(Id + ".OnEnable");
    protected internal override void OnDisable() => Journal.Add(Id + ".OnDisable");
    protected internal override void OnStart() => Journal.Add(Id + ".OnStart");
    protected internal override void Update() => Journal.Add(Id + ".Update");
    protected internal override void PhysicsStep() => Journal.Add(Id + ".PhysicsStep");
    protected internal override void LateUpdate() => Journal.Add(Id + ".LateUpdate");
    protected internal override void OnDestroy() => Journal.Add(Id + ".OnDestroy");
    protected internal override void OnQuit() => Journal.Add(Id + ".OnQuit");

    public void Ping() => Journal.Add(Id + ".Ping@" + Time.Time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Writes an entry before each wait and "done" after the last one, yielding the same wait
    /// object each time. With 2 steps that gives step0, step1, done; with 0 steps it is done
    /// without waiting.
    /// </summary>
    public IEnumerator Waits(object? wait, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            Journal.Add($"{Id}.step{i}@{Time.FrameCount}");
            yield return wait;
        }
        Journal.Add($"{Id}.done@{Time.FrameCount}");
    }

    public IEnumerator Outer()
    {
        Journal.Add("outer.begin");
        // Yielding an enumerator nests it, so outer.end is written only after the inner routine's
        // done.
        yield return Waits(null, 2);
        Journal.Add("outer.end");
    }

    public IEnumerator WaitEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        Journal.Add("endOfFrame");
    }
}
