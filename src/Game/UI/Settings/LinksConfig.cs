using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// The game's outside links: the store page the rate-us panel opens, and the privacy and terms documents
/// that ship in the program's own content folder. Links go through the desktop's link opener, never a shell.
/// </summary>
public sealed class LinksConfig : DataAsset
{
    public const string PrivacyDocument = "privacy.html";
    public const string TermsDocument = "terms.html";

    /// <summary>The store page where the player rates the game.</summary>
    public string AndroidRateUsURL { get; init; } = "";

    public bool OpenRateUs(ILinkOpener? links) => links?.Open(AndroidRateUsURL) ?? false;

    public bool OpenPrivacyAndPolicy(ILinkOpener? links, IAppInfo? app) => OpenDocument(links, app, PrivacyDocument);

    public bool OpenTermsOfUse(ILinkOpener? links, IAppInfo? app) => OpenDocument(links, app, TermsDocument);

    /// <summary>"file:///" and the document's path in the content folder; the opener tidies the slashes.</summary>
    public static string DocumentLink(string contentPath, string document) =>
        "file:///" + Path.Combine(Path.GetFullPath(contentPath), document);

    private static bool OpenDocument(ILinkOpener? links, IAppInfo? app, string document)
    {
        if (links == null || app == null) return false;
        return links.Open(DocumentLink(app.ContentPath, document));
    }
}
