#pragma warning disable CA1707, CA2227, IDE1006 // the service's JSON keys are these property names, as the service writes them

using System.Text.Json.Nodes;

namespace ScreengramBackend.Models;

/// <summary>State of a user's card.</summary>
public enum UserCardStatus
{
    Pending = 0,
    Approved = 1,
    Rejected = 2,
    Expired = 3,
    Shown = 4,
}

/// <summary>State of a payment order (lower-case names, as the service writes them).</summary>
public enum OrderState
{
    confirmed = 0,
    canceled = 1,
    rejected = 2,
    completed = 3,
}

/// <summary>A card template.</summary>
public class Screengram_CardModel
{
    public string? ID { get; set; }

    public string? Name { get; set; }

    public string? BundleID { get; set; }

    public string? QABundleID { get; set; }

    public float Duration { get; set; }

    public string? CoverAssetID { get; set; }

    public Dictionary<string, string>? InputTexts { get; set; }

    public Dictionary<string, string>? InputImages { get; set; }

    public Dictionary<string, string>? LocalizedKeys { get; set; }

    public List<string>? Categories { get; set; }
}

/// <summary>A card of the user: saved on the device (no <see cref="ID"/>), reserved or ordered. Properties in the order they are written.</summary>
public class Screengram_UserCardModel
{
    public string? ID { get; set; }

    public UserCardStatus Status { get; set; }

    public string? UserID { get; set; }

    public string? OrderID { get; set; }

    /// <summary>For a saved card the UTC time of its last save, and its key in the local store.</summary>
    public DateTime OrderDate { get; set; }

    public string? SessionID { get; set; }

    public string? BlockID { get; set; }

    public string? CardID { get; set; }

    /// <summary>"file://" and the local cover's absolute path, or the service's asset id once uploaded.</summary>
    public string? CoverAssetID { get; set; }

    public string? Receiver { get; set; }

    public string? Sender { get; set; }

    public string? AvatarAssetID { get; set; }

    public Dictionary<string, string>? InputTexts { get; set; }

    public Dictionary<string, string>? InputImages { get; set; }
}

/// <summary>Answer of the order-status call.</summary>
public class Screengram_OrderStatus
{
    public string? order_id { get; set; }

    public OrderState order_state { get; set; }

    public UserCardStatus card_status { get; set; }

    public string? cinema_name { get; set; }

    public string? cinema_screen { get; set; }

    public DateTime showtime_utc { get; set; }

    public DateTime showtime_local { get; set; }

    public string? admin_email { get; set; }
}

/// <summary>The downloadable card scene of a template.</summary>
public class Screengram_CardAssetBundleModel
{
    public string? ID { get; set; }

    public string? CardID { get; set; }

    public int Version { get; set; }

    /// <summary>The engine version the bundle was built with.</summary>
    public string? EngineVersion { get; set; }

    /// <summary>Platform name ("Android", "IOS") to the bundle's download address.</summary>
    public Dictionary<string, string>? URLs { get; set; }
}

public class Screengram_CategoryModel
{
    public string? ID { get; set; }

    public string? Name { get; set; }

    public DateTime StartDate { get; set; }

    public DateTime EndDate { get; set; }
}

public class Screengram_CinemaModel
{
    public string? _id { get; set; }

    public string? name { get; set; }

    public string? market { get; set; }

    public string? timezone { get; set; }

    public Dictionary<string, JsonNode?>? location { get; set; }

    public List<Dictionary<string, JsonNode?>>? screens { get; set; }

    public int __v { get; set; }
}

/// <summary>A bookable show.</summary>
public class Screengram_ShowModel
{
    public string? ID { get; set; }

    public string? ScreengramBlockID { get; set; }

    public string? Cinema { get; set; }

    public string? Screen { get; set; }

    public DateTime Time { get; set; }

    public string? MovieTitle { get; set; }

    public string? MoviePoster { get; set; }

    public bool IsTest { get; set; }

    public int SpotsAvailable { get; set; }
}

public class Screengram_SessionModel
{
    public string? ID { get; set; }

    public string? ShowID { get; set; }

    public string? BlockID { get; set; }

    public DateTime Time { get; set; }

    public string? Status { get; set; }

    public int SpotsAvailable { get; set; }

    public Dictionary<string, string>? Cards { get; set; }
}

public class Screengram_Asset
{
    public string? ID { get; set; }

    public string? FileName { get; set; }

    public string? Url { get; set; }
}

public class Screengram_TemporaryAsset
{
    public string? ID { get; set; }

    public string? FileName { get; set; }

    public string? Url { get; set; }

    public DateTime ExpiryDate { get; set; }
}
