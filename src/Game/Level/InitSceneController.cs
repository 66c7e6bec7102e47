using System.Collections;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The start scene's one job: set the display up, wake the haptics, wait for the advertising service
/// and then load the level the save names, behind the loading cover.
/// </summary>
public sealed class InitSceneController : Component
{
    public const int TargetFrameRate = 60;

    [Setting] private LoadLevelManager levelManager = null!;
    [Setting] private bool isNeedDebugger;

    [Inject] private IAdNetwork? ads;
    [Inject] private IHaptics? haptics;
    [Inject] private IAppInfo? appInfo;
    [Inject] private SaveDataManager? saveData;

    /// <summary>Screens up to 70 Hz are synced to the display; faster ones run free at the target rate.</summary>
    public static int VSyncCountFor(int refreshRate) => refreshRate <= 70 ? 1 : 0;

    protected override void Start()
    {
        World.TargetFrameRate = TargetFrameRate;
        int refreshRate = appInfo?.ScreenRefreshRate ?? 60;
        World.VSyncCount = VSyncCountFor(refreshRate);
        World.Log.Info($"display: {refreshRate} Hz, vertical sync {(World.VSyncCount > 0 ? "on" : "off")}");
        haptics?.Initialize();
        if (ads == null) World.Log.Warning("No advertising service: the start scene waits for one.");
        StartSequence(WaitForAdsThenLoad());
    }

    private IEnumerator WaitForAdsThenLoad()
    {
        yield return Wait.While(() => ads is not { IsReady: true });
        if (isNeedDebugger) ads!.ShowMediationDebugger();
        int level = saveData?.LastLevel ?? 1;
        if (level < 1 && saveData != null)
        {
            // Only a damaged save holds it: level 1 is played, so level 1 is what the save and analytics say.
            World.Log.Warning($"The saved level number {level} is not a level; level 1 is played and saved.");
            saveData.LastLevel = level = 1;
        }
        levelManager.LoadLevel(World, level);
    }
}
