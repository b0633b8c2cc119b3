using System.Globalization;
using System.Text;
using SkinBrowser.Platform;

namespace Managers;

/// <summary>
/// The facade over the preferences store for the favourites list, a play count and a rated flag. It caches
/// nothing: every operation reads the store when it starts and writes it before it returns.
/// </summary>
public sealed class StorageManager : Component
{
    public static readonly string FAVORITED_IDS = "favorited_ids";
    public static readonly string PLAY_COUNT = "play_count";
    public static readonly string RATED = "rated";

    private Preferences Prefs => Services.Prefs;

    /// <summary>
    /// The stored favourites in order. A stored text that does not follow the encoding keeps every piece
    /// that is a decimal integer and drops the rest (empty pieces, stray spaces, anything else).
    /// </summary>
    public int[] GetFavoritedIds() => ParseIds(Prefs.GetString(FAVORITED_IDS, ""));

    public void SetFavoritedIds(int[] ids) => Prefs.SetString(FAVORITED_IDS, EncodeIds(ids));

    public bool HasFavoritedId(int id) => Array.IndexOf(GetFavoritedIds(), id) >= 0;

    public void AddFavoritedId(int id)
    {
        var ids = GetFavoritedIds();
        if (Array.IndexOf(ids, id) >= 0)
        {
            return;
        }
        SetFavoritedIds([.. ids, id]);
    }

    public void RemoveFavoritedId(int id) => SetFavoritedIds(Array.FindAll(GetFavoritedIds(), x => x != id));

    public bool LoadRated() => Prefs.GetInt(RATED, 0) == 1;

    public void SaveRated(bool rated) => Prefs.SetInt(RATED, rated ? 1 : 0);

    public int LoadPlayCount() => Prefs.GetInt(PLAY_COUNT, 0);

    public void IncreasePlayCount()
    {
        var next = LoadPlayCount() + 1;
        Log.Info("Current Play Count = " + next.ToString(CultureInfo.InvariantCulture));
        Prefs.SetInt(PLAY_COUNT, next);
    }

    public static int[] ParseIds(string stored)
    {
        if (string.IsNullOrEmpty(stored))
        {
            return [];
        }
        var ids = new List<int>();
        foreach (var piece in stored.Split(','))
        {
            if (int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
            {
                ids.Add(id);
            }
        }
        return [.. ids];
    }

    public static string EncodeIds(IReadOnlyList<int> ids)
    {
        var text = new StringBuilder();
        for (var i = 0; i < ids.Count; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }
            text.Append(ids[i].ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }
}
