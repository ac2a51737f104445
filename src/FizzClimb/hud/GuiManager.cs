using FizzClimb.platform;

namespace FizzClimb.hud;

/// <summary>The race HUD: texts, panels and small animations driven by the match.</summary>
public sealed class GuiManager : Component
{
    public void showLoginBonus(string day, string coins) { }
    public void hideLoginBonus() { }
    public void setLevel(int value) { }
    public void updateCoins(float value) { }
    public void showTutorial() { }
    public void hideTutorial() { }
    public void hideTutorialAnimation() { }
    public void reverseTutorialAnimation() { }
    public void hideReverseTutorialAnimation() { }
    public void updateHeight(float value) { }
    public void updateSpeed(float value) { }
    public void showCoinCombo() { }
    public void endCombo() { }
    public void showNotification() { }
    public void hideTitle() { }
    public void hideTitleScreen() { }
    public void startCountDown(int countDownTime) { }
    public void showEndScreen(bool playerWin, int coinsCollected, int totalCoins) { }
    public void showFailedScreen() { }
    public void makeHudTransparent() { }
}
