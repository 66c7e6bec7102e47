namespace SnackStack.Game;

/// <summary>What kind of customers a counter serves, and how it makes up their orders.</summary>
public enum CustomerType
{
    /// <summary>Weighted orders; customers from the counter's usual template.</summary>
    Normal = 0,

    /// <summary>One-item orders of a dish the level cannot make yet; customers from the usual template.</summary>
    Super = 1,

    /// <summary>Weighted orders; customers from the VIP template; spawning is a 10-in-100 chance.</summary>
    Vip = 2,
}
