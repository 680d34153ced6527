/*
 * Holds the list in ToyInfo.All against everything that must agree with it: the menu's methods,
 * the embedded icons, the scene catalogue and the promotions. Three tests compare these with the
 * list in its own order, so a toy added or moved in one place alone fails here. The last test
 * builds an engine per launch count and looks at which promotion comes first.
 */
using System.Reflection;
using Quietbox.Shared;
using Quietbox.Shell;
using Xunit;

namespace Quietbox.Tests.Shell;

/// <summary>The one list of toys is what the catalogue, the menu and the house promotions are made from.</summary>
public class ToyListTests
{
    [Fact]
    public void EveryToyHasItsSceneOperationIconAndLine()
    {
        var scenes = ToyInfo.All.Select(t => t.Scene).ToArray();
        Assert.Equal(Enumerable.Range(2, 20), scenes);
        foreach (var toy in ToyInfo.All)
        {
            // Looked up by name, so the compiler does not notice a renamed menu method. Only a
            // public instance method without parameters matches.
            var op = typeof(MenuScript).GetMethod(toy.Operation, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            Assert.True(op is not null, $"MenuScript.{toy.Operation} opens scene {toy.Scene}");
            Assert.True(Art.Exists(toy.Icon), $"{toy.Icon}.svg is embedded");
            Assert.False(string.IsNullOrWhiteSpace(toy.PromotionLine));
            Assert.False(string.IsNullOrWhiteSpace(toy.Title));
        }
    }

    [Fact]
    public void TheCatalogueHoldsEveryToyUnderItsOperation()
    {
        var entries = AppSetup.CreateCatalogue().Entries.ToDictionary(e => e.BuildIndex);
        // The twenty toys first, then the soap cutting's level scenes "1" to "20" and its loading scene.
        Assert.Equal(Enumerable.Range(0, 43), entries.Keys.Order());
        foreach (var toy in ToyInfo.All) Assert.Equal(toy.Operation, entries[toy.Scene].Name);
        // The toys take 2 to 21, so level n sits at 21 + n: "1" at 22, "20" at 41, which leaves 42
        // for the loading scene.
        for (var n = 1; n <= 20; n++) Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), entries[21 + n].Name);
        Assert.Equal("LoadingScene", entries[42].Name);
    }

    [Fact]
    public void TheHousePromotionsComeFromTheList()
    {
        var (_, services) = AppSetup.CreateTestEngineWithAppServices();
        var lines = services.Ads.Promotions.Select(p => (p.SceneIndex, p.Line)).ToArray();
        Assert.Equal(ToyInfo.All.Select(t => (t.Scene, t.PromotionLine)), lines);
    }

    [Fact]
    public void EachLaunchStartsTheRoundOfPromotionsSomewhereElse()
    {
        static string FirstBanner(int launches)
        {
            // A new engine for each call leaves the launch count as the one input that differs.
            var e = new Quietbox.Platform.Engine(AppSetup.CreateCatalogue(), AppSetup.Options(1, null));
            e.Prefs.SetInt("TimesLaunched", launches);
            return AppSetup.ConfigureServices(e, offline: false, dataDir: null, headless: true).Ads.NextPromotion()!.Name;
        }
        var firsts = Enumerable.Range(0, 6).Select(FirstBanner).ToList();
        Assert.Equal(6, firsts.Distinct().Count());
        Assert.Equal(FirstBanner(3), FirstBanner(3));
    }
}
