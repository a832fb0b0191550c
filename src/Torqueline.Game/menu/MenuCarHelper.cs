/*
 * Presses and releases the gas input on random timers while revving is on. SetRevving or the start
 * field asks for it, Apply acts on the change, Cycle and GasOff flip the gas flag, and Update
 * eases the input towards that flag.
 */
using Torqueline.Engine.Core;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Menu;

/// <summary>Revs the displayed car's engine now and then, so the garage sounds alive.</summary>
public sealed class MenuCarHelper : Component
{
    public static MenuCarHelper? Instance { get; private set; }

    public float GasMinTime = 0.35f, GasMaxTime = 0.9f;
    public float StartMinTime = 2.5f, StartMaxTime = 6f;
    public float gasSpeed = 4f;
    public bool gas;
    public bool start;
    public bool test;
    /// <summary>Random source; tests give a seeded one.</summary>
    public Random random = new();

    static MenuCarHelper() => StaticState.Register(() => Instance = null, sceneScoped: true);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    float Between(float a, float b) => a + (float)random.NextDouble() * (b - a);

    /// <summary>Turns automatic revving on or off.</summary>
    public void SetRevving(bool on)
    {
        start = on;
        Apply();
    }

    void Apply()
    {
        // test holds the state last applied, so timers start or stop once per change. Update calls
        // this too, which picks up a start set directly.
        if (start == test) return;
        test = start;
        if (start)
        {
            if (!IsInvoking(nameof(Cycle))) Cycle();
        }
        else
        {
            CancelInvoke(nameof(Cycle));
            CancelInvoke(nameof(GasOff));
            gas = false;
        }
    }

    void Cycle()
    {
        gas = true;
        Invoke(GasOff, Between(GasMinTime, GasMaxTime), nameof(GasOff));
        // With the default ranges gas ends within 0.9 s and the next rev waits at least 2.5 s;
        // keep GasMaxTime below StartMinTime or revs run together.
        Invoke(Cycle, Between(StartMinTime, StartMaxTime), nameof(Cycle));
    }

    void GasOff() => gas = false;

    protected override void Update()
    {
        Apply();
        if (!start || InputApi.Instance is not { } input) return;
        float target = gas ? 1f : 0f;
        // At gasSpeed 4 a full sweep from 0 to 1 takes 0.25 s.
        input.Gas = Math.Clamp(MathEx.MoveTowards(input.Gas, target, gasSpeed * Time.DeltaTime), 0f, 1f);
    }
}
