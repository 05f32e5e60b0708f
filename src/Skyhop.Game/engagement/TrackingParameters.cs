using System.Text;

namespace Skyhop.Game;

/// <summary>The parameter names of each analytics event, in the order callers pass the values.</summary>
public static class TrackingParameters
{
    static readonly string[][] Keys =
    [
        [],                                   // START_ROUND
        ["Level", "Token"],                   // END_ROUND
        ["Level", "Hearts"],                  // USE_HEART
        ["Level", "Hearts", "Location", "Token"], // WATCH_ADS
        ["Level", "Location", "ShareType"],   // INVITE_FRIEND
        ["Token"],                            // CLICK_GIFT
        ["BuyType", "Token"],                 // BUY_ITEM
        ["Heart"],                            // INVITATION_GIFT
        ["Hearts", "Token"],                  // SPIN
        ["Level", "Token"],                   // PLAYER_SCORE
    ];

    /// <summary>The names of an event's parameters; none for an unknown event.</summary>
    public static IReadOnlyList<string> For(TrackingEventID id) => (int)id >= 0 && (int)id < Keys.Length ? Keys[(int)id] : [];

    /// <summary>
    /// The analytics service's map: "UserID" first, then each parameter as text (integers in decimal,
    /// enumeration values by name). False when a value is missing or is neither an integer nor an enumeration value.
    /// </summary>
    public static bool TryBuildServiceMap(TrackingEventID id, IReadOnlyList<object> datas, string userId, out List<KeyValuePair<string, string>> map)
    {
        var keys = For(id);
        map = new List<KeyValuePair<string, string>>(keys.Count + 1) { new("UserID", userId) };
        if (datas.Count < keys.Count) return false;
        for (int i = 0; i < keys.Count; i++)
        {
            string? text = datas[i] switch
            {
                Enum e => e.ToString(),
                int n => n.ToString(System.Globalization.CultureInfo.InvariantCulture),
                _ => null,
            };
            if (text is null) return false;
            map.Add(new(keys[i], text));
        }
        return true;
    }

    /// <summary>The server's JSON object: the same keys in order with integer values (enumerations as numbers), no white space.</summary>
    public static bool TryBuildServerJson(TrackingEventID id, IReadOnlyList<object> datas, out string json)
    {
        var keys = For(id);
        json = "";
        if (datas.Count < keys.Count) return false;
        var text = new StringBuilder("{");
        for (int i = 0; i < keys.Count; i++)
        {
            long? number = datas[i] switch
            {
                Enum e => Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture),
                int n => n,
                _ => null,
            };
            if (number is null) return false;
            if (i > 0) text.Append(',');
            text.Append('"').Append(keys[i]).Append("\":").Append(number.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        json = text.Append('}').ToString();
        return true;
    }
}
