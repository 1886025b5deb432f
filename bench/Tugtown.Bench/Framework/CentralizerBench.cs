using BenchmarkDotNet.Attributes;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Bench.Framework;

/// <summary>
/// One frame with the game's hub holding 1,000 per-frame actions (10 owners) and 1,000 pending delayed
/// actions that are not due: with nothing due, with every per-frame action due each frame, and the
/// frame of the same world without a hub as the baseline.
/// </summary>
[MemoryDiagnoser]
public class CentralizerBench
{
    public enum Load
    {
        NoHub,
        NothingDue,
        PerFrameDue,
    }

    private sealed class Owner : Component
    {
    }

    private int _runs;

    [Params(Load.NoHub, Load.NothingDue, Load.PerFrameDue)]
    public Load Mode { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        World.Begin();
        Log.ToConsole = false;
        var owners = new Owner[10];
        for (var i = 0; i < owners.Length; i++)
        {
            owners[i] = new GameObject("owner" + i).AddComponent<Owner>();
        }
        Action work = () => _runs++;
        var gap = Mode == Load.PerFrameDue ? 0f : 1e9f;
        for (var i = 0; i < (Mode == Load.NoHub ? 0 : 1000); i++)
        {
            Centralizer.Add_Update(owners[i % owners.Length], work, gap, gap);
            Centralizer.Add_DelayedAct(work, 1e9f, i % 2 == 0);
        }
        Frames.Run(120);
    }

    [Benchmark]
    public void FrameWithHub() => Frames.Step(Frames.Headless);
}

/// <summary>An accepted currency change that tells 10 listeners, with the store in memory.</summary>
[MemoryDiagnoser]
public class CurrencyChangeBench
{
    private CurrencyManager<Coins> _man = null!;
    private int _heard;
    private int _sign = 1;

    [GlobalSetup]
    public void Setup()
    {
        World.Begin();
        _man = new CurrencyManager<Coins>();
        _man.ChangeBy(Coins.Coin0, 1000);
        for (var i = 0; i < 10; i++)
        {
            _man.AddListner_BalanceChanged(Coins.Coin0, () => _heard++);
        }
    }

    [Benchmark]
    public bool ChangeWithTenListeners()
    {
        _sign = -_sign;
        return _man.ChangeBy(Coins.Coin0, _sign);
    }

    [Benchmark]
    public bool RefusedDebit() => _man.ChangeBy(Coins.Coin1, -1);
}
