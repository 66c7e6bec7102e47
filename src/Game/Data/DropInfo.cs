using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>
/// One kind of item: something that can be carried, cooked, sold or paid, money included. The asset itself
/// is the item's identity (compared by reference); the saved game knows it by <see cref="Name"/>.
/// </summary>
public class DropInfo : DataAsset
{
    /// <summary>Shown on screen and used as the item's key in the saved game; unique in the catalog.</summary>
    public string Name { get; init; } = "";

    public Sprite? Icon { get; init; }

    /// <summary>Money a customer pays for one. Above 0: a finished dish that can be sold; 0 or less: an ingredient.</summary>
    public int Price { get; init; }

    /// <summary>How much of an order's size one of these takes up.</summary>
    public int Weight { get; init; }

    public bool IsSellable => Price > 0;

    public override string ToString() => Name;
}
