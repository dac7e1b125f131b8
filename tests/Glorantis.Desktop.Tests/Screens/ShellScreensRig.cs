/*
 * Builds the lobby with settings, tutorial, shop and offer wall on one canvas, so a render test
 * can open any of them and photograph it. The constructor goes in a fixed order: rules, then
 * screens under inactive parents, then activation, then the wallet and lifeline figures. A test
 * shows a screen, calls Run to let it settle and takes a Shot. Preferences are static state, so
 * the store is replaced on construction and again on disposal.
 */
using System.Reflection;
using Glorantis.Engine;

namespace Glorantis.Desktop.Tests.Screens;

/// <summary>
/// The lobby with its entries and the shell's own screens over it (settings, tutorial, shop, offer wall), drawn by
/// the real renderer on a manual clock, the way the scene builder lays them out.
/// </summary>
internal sealed class ShellScreensRig : ScreenRig
{
    public ShellScreensRig()
    {
        // Replaced before anything is built, so no screen below reads settings saved by an earlier
        // test.
        Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
        var systems = new GameObject("Systems");
        // Stays inactive until the rules are filled in and every builder has run, so its
        // components do not become active half wired.
        systems.SetActive(false);
        systems.AddComponent<LadderAssets>();
        Rules = systems.AddComponent<GameRules>();
        Rules.rules = new GameRulesResponse
        {
            laddersV2 = [],
            currencyConversions =
            [
                Offer("5050_x1", 100, 1, "50:50", "lifeline_5050"), Offer("5050_x5", 400, 5, "50:50", "lifeline_5050"),
                Offer("ask_x1", 100, 1, "AskTheNation", "lifeline_Ask"), Offer("ask_x5", 400, 5, "AskTheNation", "lifeline_Ask"),
                Offer("time_x1", 150, 1, "ExtraTime", "lifeline_extraTime"), Offer("time_x5", 600, 5, "ExtraTime", "lifeline_extraTime"),
                Offer("switch_x1", 150, 1, "Switch", "lifeline_Switch"), Offer("switch_x5", 600, 5, "Switch", "lifeline_Switch"),
            ],
        };
        var canvas = new GameObject("Canvas");
        canvas.transform.Stretch();
        var layers = SceneLayers.Make(canvas);
        Lobby = Ui.Node(layers[SceneLayer.Screens], "Lobby");
        Lobby.SetActive(false);
        Parts = LobbyBuilder.Build(Lobby, systems);
        LobbyEntriesBuilder.Build(Lobby, Parts.Hub, Parts.Transitions);
        Settings = SettingsBuilder.Build(Lobby, null);
        Tutorial = systems.AddComponent<OnboardingController>();
        OnboardingBuilder.Build(layers[SceneLayer.Overlays], Tutorial, Lobby, Parts.Hub);
        Shop = ShopBuilder.Build(Lobby, systems);
        OfferWall = OfferWallBuilder.Build(systems, Lobby, layers[SceneLayer.Popups], layers[SceneLayer.Sheets]);
        systems.SetActive(true);
        Lobby.SetActive(true);
        Run(0.1f);
        // 450 lies between the two five-pack prices, 400 and 600, so the shop has both affordable
        // and unaffordable tiles to draw.
        Parts.Wallet.SetDiamonds(450);
        Parts.Wallet.setSats(3400);
        Parts.Hub.setLifelines([new LifelineInfo { id = "50:50", amount = 2 }, new LifelineInfo { id = "AskTheNation", amount = 0 },
            new LifelineInfo { id = "ExtraTime", amount = 1 }, new LifelineInfo { id = "Switch", amount = 3 }]);
        Run(1.5f);
    }

    public GameRules Rules { get; }
    public GameObject Lobby { get; }
    public LobbyParts Parts { get; }
    public SettingsController Settings { get; }
    public OnboardingController Tutorial { get; }
    public Shop Shop { get; }
    public Halvo.OfferwallController OfferWall { get; }

    private static ConversionData Offer(string id, float price, float amount, string lifeline, string sprite) => new()
    {
        id = id, fromAmount = price, fromProperty = "diamonds", toAmount = amount, toProperty = lifeline, fromSpriteName = "diamond",
        spriteName = sprite, successTitle = "SUCCESS!", successMessage = amount + " lifelines added to your stock",
    };

    /// <summary>Builds the shop's tiles from the rules as the first loading finish does.</summary>
    public void FillShop()
    {
        // The method is private and found by name: if it is renamed, GetMethod gives null and this
        // fails only at run time. The argument array must follow its parameter order.
        var build = typeof(Shop).GetMethod("Build", BindingFlags.NonPublic | BindingFlags.Instance)!;
        build.Invoke(Shop, [Rules.rules.currencyConversions, null, (Func<float, string, bool>)ConversionManager.HasEnough]);
        Run(0.2f);
    }

    public override void Dispose()
    {
        // The scene goes first, so anything it saves while being destroyed lands in the old store
        // and the next test starts with an empty one.
        base.Dispose();
        Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
    }
}
