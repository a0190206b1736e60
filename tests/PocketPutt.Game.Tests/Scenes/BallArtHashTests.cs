using System.Security.Cryptography;
using PocketPutt.Game.Data;
using PocketPutt.Game.Scenes;
using Xunit;

namespace PocketPutt.Game.Tests.Scenes;

/// <summary>
/// The ball looks pinned to the pixel: each hash covers a ball drawn at its native size and at
/// 101 px. The hashes were taken from the looks as first drawn, so a change to any painter or
/// to the shared shading shows here. A deliberate change to a look means new hashes.
/// </summary>
public sealed class BallArtHashTests
{
    private static readonly string[] Expected =
    [
        "3D3CBB22354A2CE7", // 0 Pebble
        "E36EE4D0EC11AE0C", // 1 Marble
        "6ED4A6F288690D47", // 2 Acorn
        "F56BB4A2976F8656", // 3 Button
        "95F2D2CB032F4CAE", // 4 Gumdrop
        "9E49AD1CE573D895", // 5 Peapod
        "C13FFCDEC9F9C957", // 6 Bottlecap
        "377E1BA10BB78DC2", // 7 Walnut
        "1C269CD90D7F63E9", // 8 Cherry
        "AF987BC96E51CB57", // 9 Dewdrop
        "A3E1E9E2FD77E881", // 10 Comet
        "687F65D7333F9C1F", // 11 Pinecone
        "565AE38A56C29733", // 12 Snowball
        "9ED89429D85497DB", // 13 LemonDrop
        "D24C513F01DBD371", // 14 Jellybean
        "5A9AB208BAEE7822", // 15 Moonstone
        "A7C6C2C20046A5A4", // 16 Thistle
        "C60AA6948768FF4F", // 17 Coral
        "C3641F67CC38549F", // 18 Beetle
        "5CA3D9A1D4219E49", // 19 Tangerine
        "7679E9C5E95993F7", // 20 Firefly
        "3DC54742753B20C4", // 21 Nebula
        "A1428AD7B65B85E2", // 22 Sunstone
        "A65EA9663510AE60", // 23 Thunderegg
        "B049762A8FEB915F", // 24 KrakenEye
        "C748DEA67869F30E", // 25 Wisp
        "868509B3E9F3AB5F", // 26 Glacier
        "9FC158DD41C7FCE7", // 27 Ember
        "8F3E50F86B482C69", // 28 Geode
        "757DCA234F6093AB", // 29 Aurora
        "A127718C233F6869", // 30 PhoenixEgg
        "63371B40E5BA8E76", // 31 DragonScale
        "E658D9007A05A0B2", // 32 StarCore
        "899715F65CB9655F", // 33 Moonbeam
        "72F60FBF4DE173D0", // 34 GhostOrb
        "DE36772B26FAEB08", // 35 Quasar
        "5C684F2CC8ECCCD2", // 36 TitanSeed
        "880DE61481A9B680", // 37 VoidGem
        "9D0567555A0D5521", // 38 SkyCrown
        "30391C4477B20D79", // 39 Sunburst
    ];

    public static TheoryData<int> Balls => [.. Enumerable.Range(0, BallArt.Count)];

    [Theory]
    [MemberData(nameof(Balls))]
    public void EveryLookIsDrawnExactlyAsBefore(int ball) =>
        Assert.Equal(Expected[ball], Fingerprint(ball));

    [Fact]
    public void TheTableHasOnePainterPerCatalogueRowInTheSameOrder()
    {
        using var world = new TestWorld();
        var names = CSVReader.Read(BallPrefabsManager.StatResource).Select(row => (string)row["Name"]).ToArray();
        Assert.Equal(names, BallArt.Names);
        Assert.Equal(BallArt.Count, names.Length);
        Assert.Equal(BallArt.Count, Expected.Length);
    }

    private static string Fingerprint(int ball)
    {
        using var sha = SHA256.Create();
        foreach (var size in new[] { BallArt.NativeDiameter(ball), 101 })
        {
            var px = BallArt.Render(ball, size).Pixels;
            sha.TransformBlock(px, 0, px.Length, null, 0);
        }

        sha.TransformFinalBlock([], 0, 0);
        return Convert.ToHexString(sha.Hash!, 0, 8);
    }
}
