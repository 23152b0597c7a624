/*
 * Checks two rules of the hidden-object pictures: the clutter must not contain a second object
 * that could pass for a sought one, and sought objects must not overlap. Both tests call
 * HiddenDrawer's planning methods, Decoys and Place, so no picture is rendered.
 */
using Storyloom.ArtGen.Drawers;

namespace Storyloom.Tools.Tests.ArtGen;

public class HiddenObjectTests
{
    [Theory]
    [InlineData("old brass key|grandmother's letter|faded photograph")]
    [InlineData("torn sheet music|silver tuning fork|sealed letter")]
    public void The_clutter_never_holds_another_of_a_sought_kind(string list)
    {
        // Each row packs the sought names into one string, separated by '|'.
        var objects = list.Split('|');
        var decoys = HiddenDrawer.Decoys(objects);
        // Without this check an empty decoy list would pass the loop below, having nothing to
        // compare.
        Assert.NotEmpty(decoys);
        // Compares families, not names, so a decoy with a different name still fails if it belongs
        // to the same family as a sought object.
        foreach (var o in objects)
            Assert.DoesNotContain(decoys, d => ItemDrawer.Family(d) == ItemDrawer.Family(o));
    }

    [Fact]
    public void Objects_of_one_picture_sit_apart_and_the_overlay_finds_the_same_place()
    {
        const string picture = "Stories/Story1/Season1/Episode1/minigame1/picture1.jpg";
        // Places five objects, which gives ten pairs to compare.
        var places = Enumerable.Range(0, 5).Select(i => HiddenDrawer.Place(picture, i, 1800, 2400)).ToList();
        for (int i = 0; i < places.Count; i++)
            for (int j = i + 1; j < places.Count; j++)
            {
                var d = MathF.Sqrt(MathF.Pow(places[i].X - places[j].X, 2) + MathF.Pow(places[i].Y - places[j].Y, 2));
                // Treats Size as a diameter around X and Y: objects of size 300 and 200 must be
                // more than 250 apart.
                Assert.True(d > (places[i].Size + places[j].Size) / 2, $"objects {i} and {j} overlap");
            }
        // The picture and its overlay are separate manifest entries, so they agree on a spot only
        // if Place gives the same answer for the same arguments each time.
        Assert.Equal(places[2], HiddenDrawer.Place(picture, 2, 1800, 2400));
    }
}
