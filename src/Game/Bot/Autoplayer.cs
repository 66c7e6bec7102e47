using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The built-in autoplayer. It plays whatever level is loaded the way a player would: it walks only by
/// forcing the joystick's axis, fetches at producers, cooks at stations (tapping the cooking screen through
/// its public entry points), serves the customers, picks up their money and takes the next level when the
/// game offers it. It lives beside the world rather than in a scene, so it carries on across level loads.
/// This file: attaching, the per-frame turn and the screens; choosing errands and walking are in the others.
/// </summary>
public sealed partial class Autoplayer
{
    /// <summary>Frames between two taps on the cooking screen: a brisk ten taps a second.</summary>
    private const int TapEveryFrames = 6;

    private readonly World world;
    private LevelController? level;
    private PlayerMoveController? player;
    private LevelUIController? hud;
    private ProduceUIController? produce;
    private int framesToTap;

    private Autoplayer(World world) => this.world = world;

    /// <summary>Customers served while the autoplayer was attached, over every level it played.</summary>
    public int CustomersServed { get; private set; }

    /// <summary>Levels it has seen start (the one it was attached in counts when it is a level).</summary>
    public int LevelsPlayed { get; private set; }

    /// <summary>Times it bought the way to the next level.</summary>
    public int NextLevelsTaken { get; private set; }

    /// <summary>What it is doing now, for a look in the log or a test's failure message.</summary>
    public string Doing => $"{errand} {target?.Name} entered={wasInZone} interacted={interacted}";

    /// <summary>Starts playing in this world from the next frame on.</summary>
    public static Autoplayer Attach(World world)
    {
        var bot = new Autoplayer(world);
        world.AfterFrame += bot.Tick;
        return bot;
    }

    /// <summary>Stops playing and gives the joystick back.</summary>
    public void Detach()
    {
        world.AfterFrame -= Tick;
        world.Input.JoystickOverride = null;
        Unwatch();
    }

    // After the frame, so the axis it sets is read by the next frame's movement like a held stick.
    private void Tick()
    {
        if (!FindLevel())
        {
            world.Input.JoystickOverride = null;
            return;
        }
        OfferNextLevelWhenDone();
        if (TakeBoosters() || TakeNextLevel() || Cook() || HandleZoneScreens())
        {
            StandStill();
            return;
        }
        if (!player!.IsCanMove)
        {
            StandStill();
            return;
        }
        RunErrand();
    }

    /// <summary>Follows the scene singletons of the level on show; false while no level is playing.</summary>
    private bool FindLevel()
    {
        var current = world.Injector.Get<LevelController>();
        if (current == null || !current.IsAlive)
        {
            Unwatch();
            return false;
        }
        if (!ReferenceEquals(current, level))
        {
            Unwatch();
            level = current;
            level.OnCompleteOrder += CountServed;
            player = world.Injector.Get<PlayerMoveController>();
            hud = world.Injector.Get<LevelUIController>();
            produce = world.Injector.Get<ProduceUIController>();
            WatchBoosters();
            LevelsPlayed++;
            ResetErrand();
            WatchZones();
        }
        return player != null && player.IsAlive;
    }

    private void Unwatch()
    {
        if (level != null) level.OnCompleteOrder -= CountServed;
        UnwatchBoosters();
        level = null;
        player = null;
        hud = null;
        produce = null;
    }

    private void CountServed(Customer customer, int count) => CustomersServed++;

    /// <summary>Buys the next level as soon as the screen offers it; closes the screen when it cannot be bought.</summary>
    private bool TakeNextLevel()
    {
        if (hud == null || !hud.IsNextLevelScreenOpen) return false;
        var buy = hud.NextLevelBuyButton;
        // The shop is finished first: the level is left once every zone of it is open.
        if (buy != null && buy.IsInteractable && MayLeaveLevel() && !TidyUpBeforeLeaving())
        {
            NoteLeaving();
            if (buy.Click()) NextLevelsTaken++;
        }
        else hud.HideNextLevelScreen();
        return true;
    }

    /// <summary>While the cooking screen is up: pick the dish that is wanted, then tap until it is done.</summary>
    private bool Cook()
    {
        if (produce == null || !produce.IsOpen) return false;
        cookedThisErrand = true;
        if (produce.SelectedRecipe == null)
        {
            ChooseRecipe();
            return true;
        }
        if (--framesToTap <= 0)
        {
            produce.MarkProgressProduce();
            framesToTap = TapEveryFrames;
        }
        return true;
    }

    private void ChooseRecipe()
    {
        var buttons = produce!.GetComponentsInChildren<ProduceUIItem>();
        if (buttons.Count == 0)
        {
            produce.CloseSelectItem();
            return;
        }
        // The button showing the dish the errand is for, else the first one.
        var wanted = RecipeTowards(cookFor);
        var wantedIcon = wanted == null ? null : ProduceUIController.RecipeIcon(wanted);
        var pick = buttons.Find(b => wantedIcon != null && wantedIcon.Equals(b.Icon?.Sprite)) ?? buttons[0];
        pick.Button?.Click();
    }
}
