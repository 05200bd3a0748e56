namespace Quenvale.BackendClient.Models;

/// <summary><c>GetUserInventory</c>: the caller's items and virtual currencies.</summary>
public sealed class GetUserInventoryRequest;

/// <summary>One item a player holds.</summary>
public sealed class ItemInstance
{
    /// <summary>The catalogue item's id, for example "referralBadge".</summary>
    public string? ItemId { get; set; }

    /// <summary>This instance's unique id.</summary>
    public string? ItemInstanceId { get; set; }

    /// <summary>The item's class.</summary>
    public string? ItemClass { get; set; }

    /// <summary>The catalogue version the item comes from.</summary>
    public string? CatalogVersion { get; set; }

    /// <summary>When it was granted (UTC).</summary>
    public DateTime? PurchaseDate { get; set; }

    /// <summary>Uses left, for consumables.</summary>
    public int? RemainingUses { get; set; }

    /// <summary>Free-form data of the instance.</summary>
    public Dictionary<string, string>? CustomData { get; set; }

    /// <summary>What it cost, in its currency.</summary>
    public int UnitPrice { get; set; }
}

/// <summary>The result of <c>GetUserInventory</c>.</summary>
public sealed class GetUserInventoryResult
{
    /// <summary>The items.</summary>
    public List<ItemInstance> Inventory { get; set; } = [];

    /// <summary>Virtual currency balances by code ("PT", "SR").</summary>
    public Dictionary<string, int> VirtualCurrency { get; set; } = [];
}
