/*
 * Checks what GuiManager writes into its labels and which objects it switches on or off. Each test
 * makes its own HudRig, calls the manager's methods directly and reads the result, mostly without
 * running a frame, so these changes have to happen within the call. The expected strings fix the
 * number formats, including padding, rounding, signs and caps.
 */
using FizzClimb.hud;
using FizzClimb.platform;

namespace FizzClimb.Tests.hud;

public class GuiManagerTextTests
{
    /// <summary>
    /// Plain counts are padded to three digits, and tutorial counts to two with the goal behind
    /// them. Halves round up, so 6.5 reads 007 where rounding to even would give 006. A small
    /// negative such as -0.3 shows no minus sign, and 57 is capped at 40.
    /// </summary>
    [Theory]
    [InlineData(false, 7f, "007")]
    [InlineData(false, 1234f, "1234")]
    [InlineData(false, 0f, "000")]
    [InlineData(false, 6.5f, "007")]
    [InlineData(false, 41.4f, "041")]
    [InlineData(false, -0.3f, "000")]
    [InlineData(true, 7f, "07/40")]
    [InlineData(true, 40f, "40/40")]
    [InlineData(true, 57f, "40/40")]
    [InlineData(true, 0f, "00/40")]
    public void CoinCounter_PlainUntilTheTutorial_ThenCappedAtForty(bool tutorial, float value, string expected)
    {
        using var rig = new HudRig();
        if (tutorial) rig.gui.showTutorial();
        rig.gui.updateCoins(value);
        Assert.Equal(expected, rig.gui.coins!.text);
    }

    [Fact]
    public void TutorialForm_OutlivesTheTutorialPanel()
    {
        using var rig = new HudRig();
        var g = rig.gui;
        // Both large labels start with the same text, which shows that the tutorial empties the
        // front one and leaves its shadow as it was.
        g.height!.text = "X2";
        g.heightShadow!.text = "X2";
        g.showTutorial();
        Assert.Equal("00/40", g.coins!.text);
        Assert.Equal(GuiManager.MissionText, g.tutorialMission!.text);
        Assert.Equal("", g.height.text);
        Assert.Equal("X2", g.heightShadow.text);
        Assert.True(g.tutorialPanel!.activeSelf && g.tutorialAnimation!.activeSelf);

        g.hideTutorial();
        // Hiding the panel doesn't bring back the plain three-digit form: 12 still reads 12/40,
        // not 012.
        g.updateCoins(12f);
        Assert.Equal("12/40", g.coins.text);
        Assert.False(g.tutorialPanel.activeSelf || g.tutorialAnimation.activeSelf || g.tutorialAnimationReverse!.activeSelf);
    }

    /// <summary>
    /// Heights are rounded and padded to four digits, and longer ones are kept whole: 12.4 gives
    /// 0012 and 12345 stays as it is. Speeds get an X and no padding.
    /// </summary>
    [Theory]
    [InlineData("height", 3f, "0003")]
    [InlineData("height", 12.4f, "0012")]
    [InlineData("height", 12345f, "12345")]
    [InlineData("speed", 3f, "X3")]
    [InlineData("speed", 0f, "X0")]
    [InlineData("speed", -1f, "X-1")]
    [InlineData("speed", 12f, "X12")]
    public void LargeLabel_AndItsShadowReadTheSame(string op, float value, string expected)
    {
        using var rig = new HudRig();
        var g = rig.gui;
        // The mission line is filled beforehand because the two calls treat it differently:
        // updateSpeed clears it and updateHeight leaves it.
        g.tutorialMission!.text = GuiManager.MissionText;
        if (op == "height") g.updateHeight(value);
        else g.updateSpeed(value);
        Assert.Equal(expected, g.height!.text);
        Assert.Equal(expected, g.heightShadow!.text);
        Assert.Equal(op == "speed" ? "" : GuiManager.MissionText, g.tutorialMission.text);
    }

    [Fact]
    public void UpdateSpeed_ReplaysTheLabelGroupsAnimation()
    {
        using var rig = new HudRig();
        // The animator sits on the labels' parent, so front and shadow move together.
        var pop = rig.gui.height!.gameObject.parent!.GetComponent<Animator>()!;
        // Twenty frames are about 0.33 s, enough to take the state's time past 0.3 and make the
        // rewind to 0 visible.
        rig.Frames(20);
        Assert.True(pop.stateTime > 0.3f);
        rig.gui.updateSpeed(2f);
        Assert.Equal(0f, pop.stateTime);
        Assert.True(pop.gameObject.activeSelf);
    }

    [Fact]
    public void SetLevel_FillsTheFiveLevelLabels()
    {
        using var rig = new HudRig();
        var g = rig.gui;
        g.setLevel(9);
        // The current level goes to three labels, one of them with the word Level, and the next
        // level to two. Level 9 also covers the step to two digits.
        Assert.Equal(
            ["9", "Level 9", "10", "9", "10"],
            new[] { g.currentLevelText!.text, g.currentLevelTextEndScreen!.text, g.nextLevelText!.text, g.currentLevelTextFill!.text, g.nextLevelTextFill!.text });
    }

    [Theory]
    [InlineData("3", "300", "Login Bonus!\n Day 3/5", "+300")]
    [InlineData("1", "100", "Login Bonus!\n Day 1/5", "+100")]
    public void LoginBonus_ShowsHeadingDayAndAmount(string day, string coins, string heading, string amount)
    {
        using var rig = new HudRig();
        var g = rig.gui;
        g.showLoginBonus(day, coins);
        Assert.True(g.loginBonusPanel!.activeSelf);
        Assert.Equal(heading, g.loginBonusText!.text);
        Assert.Equal(amount, g.loginBonusCoins!.text);
        g.hideTitle();
        Assert.False(g.loginBonusPanel.activeSelf);
        // The rig names each state after its trigger, so the current state tells which trigger was
        // fired.
        Assert.Equal(GuiManager.ClearTrigger, g.titleAnimator!.currentState);
    }

    /// <summary>
    /// The multiplier is the total divided by the coins collected, without its fraction: 12 / 5 =
    /// 2.4 shows X2. With no coins there is nothing to divide by, so a fixed text takes its place.
    /// A total of zero still gets a plus sign.
    /// </summary>
    [Theory]
    [InlineData(12, 36, "12", "X3", "+36")]
    [InlineData(5, 12, "5", "X2", "+12")]
    [InlineData(10, 0, "10", "X0", "+0")]
    [InlineData(10, -10, "10", "X-1", "-10")]
    [InlineData(0, 0, "0", GuiManager.NoCoinsMultiplierText, "+0")]
    public void EndScreen_ShowsCoinsQuotientAndTotal(int collected, int total, string coins, string multiplier, string totalText)
    {
        using var rig = new HudRig();
        var g = rig.gui;
        g.showEndScreen(false, collected, total);
        Assert.Equal(coins, g.collectedCoins!.text);
        Assert.Equal(multiplier, g.multiplier!.text);
        Assert.Equal(totalText, g.totalCoinsText!.text);
        Assert.True(g.endGamePanel!.activeSelf);
        Assert.False(g.failedPanel!.activeSelf);
        // the race's large multiplier would show half-hidden behind the panel's emblem
        Assert.False(g.height!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Notification_SwapsBothShopIconsAndLightsThreeMarkers()
    {
        using var rig = new HudRig();
        var g = rig.gui;
        g.showNotification();
        // The object's name is passed as the failure message, so a failing run tells which marker
        // or icon stayed off.
        Assert.All(new[] { g.notification1!, g.notification2!, g.notification3!, g.shopIconNewSkin1!, g.shopIconNewSkin2! },
            o => Assert.True(o.activeSelf, o.name));
        Assert.False(g.shopIcon1!.activeSelf || g.shopIcon2!.activeSelf);
    }

    [Fact]
    public void TitleCountdownAndScreens_SwitchTheirObjects()
    {
        using var rig = new HudRig();
        var g = rig.gui;
        g.startCountDown(99);
        g.hideTitleScreen();
        g.showFailedScreen();
        Assert.True(g.countDown!.activeSelf);
        // Here the whole title object goes off, whereas hideTitle is checked for the Clear state
        // it plays.
        Assert.False(g.titleAnimator!.gameObject.activeSelf);
        Assert.True(g.failedPanel!.activeSelf);
    }

    [Fact]
    public void TutorialHints_FadeThenSwapSides()
    {
        using var rig = new HudRig();
        var g = rig.gui;
        g.showTutorial();
        g.hideTutorialAnimation();
        // Hiding a hint plays its fade; it is reverseTutorialAnimation that switches the first
        // hint off and the mirrored one on.
        Assert.Equal(GuiManager.FadeTrigger, g.tutorialAnimation!.GetComponent<Animator>()!.currentState);
        g.reverseTutorialAnimation();
        Assert.False(g.tutorialAnimation.activeSelf);
        Assert.True(g.tutorialAnimationReverse!.activeSelf);
        g.hideReverseTutorialAnimation();
        Assert.Equal(GuiManager.FadeTrigger, g.tutorialAnimationReverse.GetComponent<Animator>()!.currentState);
    }
}
