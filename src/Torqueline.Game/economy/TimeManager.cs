/*
 * Keeps the daily bonus in three stored values: the next bonus date, the reward day and the flag
 * that a bonus is on offer. Evaluate reads them, settles the day and the flag, and hides the claim
 * buttons; Update then shows the current day's buttons or countdown each frame and calls Evaluate
 * when the wait ends. GetBonusButton writes the values for the following day and evaluates again.
 */
using System.Globalization;
using Torqueline.Engine.Core;
using Torqueline.Engine.Storage;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Economy;

/// <summary>
/// The daily-bonus clock: decides which day of the streak is on offer and when it can be claimed,
/// shows the claim buttons of that day or its countdown, and consumes a claim.
/// </summary>
public sealed class TimeManager : Component
{
    public static readonly TimeSpan ClaimInterval = new(23, 59, 59);
    public const string GiftText = "We have a car gift for you and you can get it from daily bonuses.";
    public const string DayText = "day will you get your gift?";

    public static TimeManager? Instance { get; private set; }

    /// <summary>Raised whenever a daily bonus becomes claimable.</summary>
    public static event Action? onCompletedDailyMission;

    public List<GameObject?> claimButtons = new(), claimButtons2 = new();
    public List<Engine.UI.Text?> timer = new();
    public int currentDay = 1;
    public DateTime NextDailyBonus;
    public TimeSpan current;
    public bool isBonus;

    static TimeManager() => StaticState.Register(() => { Instance = null; onCompletedDailyMission = null; });

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // A newer instance may have taken the place already, and it must not be cleared by the old
        // one.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start() => Evaluate();

    public void Evaluate()
    {
        var now = Data.GetDateNow();
        NextDailyBonus = Data.GetDate(ProfileKeys.DailyNextDate, now);
        current = NextDailyBonus - now;
        // The cast cuts toward zero: a bonus 23 hours overdue gives 0 and keeps its streak day,
        // while one 25 hours overdue gives -1 and starts again at day 1.
        int days = (int)current.TotalDays;
        int stored = Preferences.GetInt(ProfileKeys.CurrentRewardDay, 1);
        if (days == 0)
        {
            currentDay = stored;
            if (stored == 1 || current < TimeSpan.Zero) Preferences.SetInt(ProfileKeys.DailyBonus, 1);
        }
        else if (days < 0)
        {
            Preferences.SetInt(ProfileKeys.CurrentRewardDay, 1);
            currentDay = 1;
            Preferences.SetInt(ProfileKeys.DailyBonus, 1);
        }
        else currentDay = stored;
        // Read back from storage, so an offer made earlier and not yet claimed still stands.
        isBonus = Preferences.GetInt(ProfileKeys.DailyBonus, 0) != 0;
        if (isBonus) onCompletedDailyMission?.Invoke();
        // Update touches only the current day's tile, so buttons left showing for another day have
        // to be hidden here.
        foreach (var b in claimButtons) b?.SetActive(false);
        foreach (var b in claimButtons2) b?.SetActive(false);
        if (Tile(timer) is { } t) t.GameObject.SetActive(false);
    }

    /// <summary>
    /// Days count from 1 and the lists from 0: day 3 reads index 2. A day outside the list gives
    /// null, which the callers skip.
    /// </summary>
    T? Tile<T>(List<T?> list) where T : class => currentDay >= 1 && currentDay <= list.Count ? list[currentDay - 1] : null;

    protected override void Update()
    {
        current = NextDailyBonus - Data.GetDateNow();
        var plain = Tile(claimButtons);
        var doubled = Tile(claimButtons2);
        var countdown = Tile(timer);
        if (isBonus)
        {
            plain?.SetActive(true);
            doubled?.SetActive(true);
            if (plain?.GetComponent<Engine.UI.Button>() is { } b) b.interactable = true;
            countdown?.GameObject.SetActive(false);
            return;
        }
        plain?.SetActive(false);
        doubled?.SetActive(false);
        if (countdown is not null)
        {
            countdown.GameObject.SetActive(true);
            countdown.text = TimeText.Format(current);
        }
        if (current <= TimeSpan.Zero) Evaluate();
    }

    /// <summary>Consumes the bonus on offer; nothing while none is offered.</summary>
    public void GetBonusButton()
    {
        if (!isBonus) return;
        var now = Data.GetDateNow();
        Data.SetDate(ProfileKeys.DailyNextDate, now + ClaimInterval);
        currentDay += 1;
        // Past the last tile the streak starts again.
        if (claimButtons.Count > 0 && currentDay > claimButtons.Count) currentDay = 1;
        // Evaluate reloads the date, day and flag from storage, so all three must be written
        // before it runs; a flag left set would offer the same claim again.
        Preferences.SetInt(ProfileKeys.CurrentRewardDay, currentDay);
        isBonus = false;
        Preferences.SetInt(ProfileKeys.DailyBonus, 0);
        Evaluate();
        // currentDay is already the next day here, and the reminder fires one second after
        // ClaimInterval has passed.
        Reminders.Send(currentDay == 2 ? GiftText : currentDay.ToString(CultureInfo.InvariantCulture) + DayText, now.AddDays(1));
    }
}
