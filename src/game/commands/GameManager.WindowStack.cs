namespace Stepstone.Game;

// From the bottom: the character window, the equipment window, the level-up or the relic window, the store.
// Only the top one is shown; a flag records each that lies beneath.
public sealed partial class GameManager
{
    bool characterWindow;
    bool equipmentWindow;
    bool relicsWindow;

    public WindowManager windowManager { get; } = new(kit, app.xmlParse);

    Node[] HeroWindows =>
    [
        levelUp.lvUpWindowObject, relics.relicsWindowObject,
        equipment.equipmentWindowObject, windowManager.Character.characterWindowObject,
    ];

    Node? ShownHeroWindow => Array.Find(HeroWindows, window => window.Shown);

    /// <summary>Closes the top window and reopens the one beneath.</summary>
    /// <param name="active">True only hides a hero window and leaves it on the stack, for the store to open over it.</param>
    public void WindowObjectClose(bool active)
    {
        var top = ShownHeroWindow;
        if (active)
        {
            top?.Hide();
        }
        else if (top is null)
        {
            CloseStore();
        }
        else if (top == relics.relicsWindowObject && relicChoice.Tab != RelicTab.List)
        {
            RelicsReset(RelicTab.List);
        }
        else
        {
            top.Hide();
            PopHeroWindow();
            ReopenHeroWindow();
        }
    }

    void PopHeroWindow()
    {
        if (lvUpScrollSort is not null)
            lvUpScrollSort = null;
        else if (relicsWindow)
            relicsWindow = false;
        else if (equipmentWindow)
            (equipmentWindow, characterWindow) = (false, village.villageObject.Shown);
        else
            characterWindow = false;
    }

    /// <summary>Shows the highest hero window on the stack or, with none, the screen that the first was opened from.</summary>
    void ReopenHeroWindow()
    {
        if (lvUpScrollSort is not null)
        {
            LvUpWindowReset();
        }
        else if (relicsWindow)
        {
            RelicsWindowInfo();
        }
        else if (equipmentWindow)
        {
            EquipmentWindowInfo();
        }
        else if (characterWindow)
        {
            CharacterWindowInfo();
        }
        else
        {
            windowManager.windowObject.Hide();
            RefillScreen();
        }
    }

    void BindHeroWindows()
    {
        equipment.Pager.Needed += (page, colleague) => ColleagueEquipReset(equipment.Pages[page], colleagueList[colleague]);
        equipment.Pager.Turned += colleague => colleagueInfoKind = colleague;
        levelUp.lvUpSlider.Changed += LvUpSlider;
    }

    void WindowLanguageReset()
    {
        if (ShownHeroWindow is not null)
            ReopenHeroWindow();
    }
}
