using Tugtown.Engine;

namespace Tugtown.App.Autoplay;

// the gym as a person at the screen plays it: what each workout filled the bar for its price, and which to buy
internal sealed partial class AutoplayBot
{
    private void Gym(float now)
    {
        _memory.GymSeen = true;
        if (now < _nextBuy)
        {
            return;
        }
        LearnFromLastWorkout();
        // the price to save up for next time: the best workout seen so far, or the cheapest before any is known
        int? cheapest = null, wanted = null;
        var bestGain = float.MinValue;
        foreach (var b in _buttons)
        {
            if (BotEyes.BarBeside(b) is >= 0.999f || BotEyes.NumberIn(b) is not { } price)
            {
                continue;
            }
            cheapest = cheapest is null ? price : Math.Min(cheapest.Value, price);
            if (_memory.GainPerCash.TryGetValue(RowName(b), out var gain) && gain > bestGain)
            {
                bestGain = gain;
                wanted = price;
            }
        }
        _memory.CheapestWorkout = _kind == BotKind.Walker ? cheapest : wanted ?? cheapest;
        var choice = _kind == BotKind.Walker ? CheapestWorkout() : ChooseWorkout();
        if (choice is not null && BotEyes.Reachable(choice, out var at))
        {
            if (BotEyes.RowShows(choice, "CAPACITY"))
            {
                // one more rope may be worth a try now
                _memory.RopeLimit++;
            }
            _memory.LastWorkout = (RowName(choice), BotEyes.NumberIn(choice) ?? 0, BotEyes.ReadBar("StrengthBar") ?? 0f);
            Tap(now, at);
            _nextBuy = now + BuyPause;
            return;
        }
        if (BotEyes.FindButton("X", out var close))
        {
            Tap(now, close);
            _nextBuy = now + BuyPause;
            // the character takes a moment to step out of the gym; walking at once would lead back in
            _standStillUntil = now + 1.2f;
        }
    }

    // how much the strength bar grew for the cash of the last workout, as a person watching the bar learns it
    private void LearnFromLastWorkout()
    {
        if (_memory.LastWorkout is not { } last || last.Price <= 0)
        {
            return;
        }
        _memory.LastWorkout = null;
        if (BotEyes.ReadBar("StrengthBar") is { } fill && fill > last.Fill)
        {
            _memory.GainPerCash[last.Row] = (fill - last.Fill) / last.Price;
        }
    }

    // the workout that filled the bar most per coin so far, saved up for when it costs more than the cash;
    // ones not tried yet are tried when they can be paid for (which first, the seed decides)
    private Button? ChooseWorkout()
    {
        Button? best = null;
        var bestGain = float.MinValue;
        foreach (var b in _buttons)
        {
            if (BotEyes.BarBeside(b) is >= 0.999f)
            {
                continue;
            }
            var known = _memory.GainPerCash.TryGetValue(RowName(b), out var gain);
            if (!known)
            {
                if (!b.Interactable)
                {
                    continue;
                }
                gain = 1e9f + _random.Next(1000);
            }
            if (gain > bestGain)
            {
                bestGain = gain;
                best = b;
            }
        }
        return best is not null && best.Interactable && BotEyes.Reachable(best, out _) ? best : null;
    }

    // the walker's choice: the cheapest workout it can pay for now
    private Button? CheapestWorkout()
    {
        Button? best = null;
        var bestPrice = int.MaxValue;
        foreach (var b in _buttons)
        {
            if (!b.Interactable || BotEyes.BarBeside(b) is >= 0.999f || BotEyes.NumberIn(b) is not { } price || price >= bestPrice)
            {
                continue;
            }
            best = b;
            bestPrice = price;
        }
        return best is not null && BotEyes.Reachable(best, out _) ? best : null;
    }

    private static string RowName(Button b) => b.Transform.Parent?.GameObject.Name ?? b.GameObject.Name;

    private bool WantsGym()
    {
        var cash = BotEyes.ReadNumber("CashText");
        if (cash is null)
        {
            return false;
        }
        return _memory.GymSeen ? _memory.CheapestWorkout is { } price && cash >= price : cash >= 1;
    }
}
