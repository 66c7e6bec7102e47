using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// What the catalog reads of a kitchen station kind: the recipes it cooks. The station component on the root
/// of each station template implements it; the catalog reads it from an inert copy of the template, so
/// <see cref="Recipes"/> there is every recipe of the kind.
/// </summary>
public interface IConvertorKind
{
    IReadOnlyList<Recipe> Recipes { get; }

    /// <summary>The station's picture, as the recipe book shows it in a dish's chain.</summary>
    Sprite? BuildIcon => null;
}
