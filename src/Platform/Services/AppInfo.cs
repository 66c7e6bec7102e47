using System.Diagnostics;
using System.Reflection;

namespace SnackStack.Platform;

/// <summary>What the game knows about the program it runs in.</summary>
public interface IAppInfo
{
    /// <summary>The version text shown in the settings, e.g. "1.2.0".</summary>
    string Version { get; }

    /// <summary>The read-only folder of the program's own data (scenes, art, privacy.html, terms.html).</summary>
    string ContentPath { get; }

    bool IsDevelopmentBuild { get; }

    /// <summary>Refresh rate of the screen in Hz; the window reports its monitor's, headless reports 60.</summary>
    int ScreenRefreshRate { get; }
}

public sealed class AppInfo : IAppInfo
{
    public string Version { get; set; } = "1.0.0";
    public string ContentPath { get; set; } = "";
    public bool IsDevelopmentBuild { get; set; }
    public int ScreenRefreshRate { get; set; } = 60;

    /// <summary>Version and build kind of the given program assembly (the executable's).</summary>
    public static AppInfo FromAssembly(Assembly assembly, string contentPath)
    {
        string? version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3);
        // The build adds "+<commit>" to the informational version; players see the release part only.
        int plus = version?.IndexOf('+') ?? -1;
        if (plus >= 0) version = version![..plus];
        var debuggable = assembly.GetCustomAttribute<DebuggableAttribute>();
        return new AppInfo
        {
            Version = string.IsNullOrEmpty(version) ? "1.0.0" : version,
            ContentPath = contentPath,
            IsDevelopmentBuild = debuggable?.IsJITOptimizerDisabled == true,
        };
    }
}
