/*
 * Builds the records button for the title's bar and the card that shows the records. The card's
 * fixed texts are written here, while the labels for counts, levels, times and coins start empty
 * and are handed to the RecordsCard component along with the row count, line height and level
 * prefix. BuildCard returns that component with its focus group, so that later builders can open
 * the one and register the other.
 */
using FizzClimb.hud;
using FizzClimb.platform;
using static FizzClimb.scenes.RaceSceneData.Hud;
using static FizzClimb.scenes.UiBlocks;
using R = FizzClimb.scenes.RaceSceneData.Hud.RecordsScreen;

namespace FizzClimb.scenes;

/// <summary>The records: a button on the title's bar and the card it opens, on a canvas of its own above the HUD.</summary>
public static class RaceRecords
{
    /// <summary>The title's records button, beside the shop.</summary>
    public static UiButton TitleButton(SceneObject bar)
    {
        // The button comes back without a click handler, so it opens nothing until the caller
        // binds one.
        var button = Node("TitleRecords", bar, R.titleButton);
        Shape(button, ImageShape.RoundedRectangle, Colours.grape, Shop.corner);
        Image(Node("RecordsIcon", button, R.titleIcon), Art.Trophy, Colours.white);
        Label(Node("RecordsLabel", button, R.titleLabel), R.titleText, Fonts.buttonSmall, Colours.white, Fonts.outline);
        return button.AddComponent<UiButton>();
    }

    public static (RecordsCard card, FocusGroup focus) BuildCard(SceneBuild scene)
    {
        var root = scene.Add("RecordsCard");
        root.AddComponent<Canvas>().sortingOrder = R.sortingOrder;
        var records = root.AddComponent<RecordsCard>();

        var panel = Stretch("RecordsPanel", root);
        Dim(panel);
        var card = Card(panel, R.card, EndScreen.corner);
        card.AddComponent<KeepInside>().margin = R.margin;
        Image(Node("Trophy", card, R.badge), Art.Trophy, Colours.white);
        Label(Node("Header", card, R.header), R.headerText, Fonts.header, Colours.coral, Fonts.outline);

        // Names and values are two labels, so the names can align left while the numbers align
        // right.
        Label(Node("CountNames", card, R.countNames), R.countNamesText, Fonts.records, Colours.ink, 0f, TextAlign.Left);
        records.counts = Label(Node("Counts", card, R.counts), "", Fonts.records, Colours.grape, 0f, TextAlign.Right);

        Shape(Node("Rule", card, R.rule), ImageShape.RoundedRectangle, Colours.track, 1f);
        // Each heading copies the spot of its column and replaces only position and size, so
        // moving a column in the scene data takes its heading along. Its alignment has to match
        // the column's: left for levels, right for times and coins.
        Label(Node("LevelHeading", card, R.levelColumn with { position = R.levelColumn.position + R.headingLift, size = R.headingSize }),
            R.levelHeading, Fonts.recordsHeading, Colours.coral, 0f, TextAlign.Left);
        Label(Node("TimeHeading", card, R.timeColumn with { position = R.timeColumn.position + R.headingLift, size = R.headingSize }),
            R.timeHeading, Fonts.recordsHeading, Colours.coral, 0f, TextAlign.Right);
        Label(Node("CoinsHeading", card, R.coinsColumn with { position = R.coinsColumn.position + R.headingLift, size = R.headingSize }),
            R.coinsHeading, Fonts.recordsHeading, Colours.coral, 0f, TextAlign.Right);
        // The table is three labels side by side, not one label per row. They share one font,
        // which keeps their lines at the same pitch.
        records.levels = Label(Node("Levels", card, R.levelColumn), "", Fonts.records, Colours.ink, 0f, TextAlign.Left);
        records.times = Label(Node("Times", card, R.timeColumn), "", Fonts.records, Colours.ink, 0f, TextAlign.Right);
        records.coins = Label(Node("MostCoins", card, R.coinsColumn), "", Fonts.records, Colours.ink, 0f, TextAlign.Right);
        records.empty = Label(Node("Empty", card, R.emptyLine), R.emptyText, Fonts.records, Colours.grape);
        records.rows = R.rows;
        records.lineHeight = R.lineHeight;
        records.levelPrefix = R.levelPrefix;

        var close = Node("RecordsClose", card, R.close);
        Shape(close, ImageShape.RoundedRectangle, Colours.mint, Buttons.corner);
        Label(Stretch("Label", close), R.closeText, Fonts.button, Colours.white, Fonts.outline);
        var closeButton = close.AddComponent<UiButton>();
        closeButton.runsWhilePaused = true;
        closeButton.onClick = records.close;

        records.panel = panel;
        // The group sits on the panel, while the RecordsCard sits on the root and stays active
        // when the panel is switched off. The close button is the one control added here.
        var focus = panel.AddComponent<FocusGroup>();
        focus.priority = R.focusPriority;
        focus.runsWhilePaused = true;
        focus.controls.Add(close.AddComponent<Focusable>());
        panel.SetActive(false);
        return (records, focus);
    }
}
