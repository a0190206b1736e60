using System.Security.Cryptography;
using System.Text;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Editor;

/// <summary>
/// What the saved data keeps about a player's stage, keyed by a hash of its content (the stage
/// file and its solution): whether it was verified, whether its clear has paid, its best score.
/// Kept in the signed save store rather than beside the files, so editing a file cannot mark a
/// stage verified; any change to the stage makes a new hash, which clears the mark.
/// </summary>
public static class PlayerStageRecords
{
    /// <summary>What the first clear of a verified player stage pays, once for each content.</summary>
    public const int VerifiedClearCoins = 10;

    public static string Hash(StageData stage, StageSolution? solution)
    {
        var text = StageWriter.Write(stage) + "\n--\n" + (solution is null ? "" : StageWriter.Write(solution));
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16];
    }

    public static bool IsVerified(string hash) => Prefs.GetBool("custom_verified_" + hash);

    public static void MarkVerified(string hash) => Prefs.SetBool("custom_verified_" + hash, true);

    public static bool HasPaid(string hash) => Prefs.GetBool("custom_paid_" + hash);

    /// <summary>The fewest shots a clear took; 0 before any.</summary>
    public static int Best(string hash) => Prefs.GetInt("custom_best_" + hash);

    /// <summary>
    /// Records a clear and says what it pays: nothing for an unverified stage, the verified pay
    /// for the first clear of this content, nothing after. The best score and the paid mark are
    /// written together.
    /// </summary>
    public static int RecordClear(string hash, int shots)
    {
        var best = Best(hash);
        var newBest = best == 0 || shots < best ? shots : best;
        var pays = IsVerified(hash) && !HasPaid(hash) ? VerifiedClearCoins : 0;
        Prefs.SetAll(SaveValueInt("custom_best_" + hash, newBest), Platform.Storage.SaveValue.Bool("custom_paid_" + hash, HasPaid(hash) || pays > 0));
        return pays;
    }

    private static Platform.Storage.SaveValue SaveValueInt(string key, int value) => Platform.Storage.SaveValue.Int(key, value);
}
