namespace Stepstone.Game;

// What the level-up window shows, and the choice of scrolls.
public sealed partial class GameManager
{
    const int SlotPreviewPercent = 20;

    /// <summary>Whether a slot or a skill is being raised; null while the level-up window is not on the stack.</summary>
    ScrollType? lvUpScrollSort;

    int lvUpInfoKind;

    /// <summary>The scrolls put in, by tier.</summary>
    int[] useScroll = [];

    LevelUpWindow levelUp => windowManager.LevelUp;
    ScrollType LvUpType => lvUpScrollSort ?? throw new InvalidOperationException("Nothing is being raised.");
    ScrollTarget LvUpTarget => TargetOf(ShownColleague, LvUpType, lvUpInfoKind);
    /// <summary>The most levels that the perfect enhancement could give when the window last counted the scrolls.</summary>
    int lvUpMaxLv;

    Enhancement PerfectPlan => LvUpTarget.Perfect(resourceInfo.money, (int)(levelUp.lvUpSlider.Value * lvUpMaxLv));

    string LvUpName => LvUpType == ScrollType.Equipment
        ? languageInfo.equipment[RowOf(ShownColleague).equipmentSort[lvUpInfoKind]]
        : RowOf(ShownColleague).skillInfo[lvUpInfoKind].skillName;

    ScrollTarget TargetOf(ColleagueData colleague, ScrollType type, int slot) => new(type,
        type == ScrollType.Equipment ? colleague.EquipmentLv(slot) : colleague.SkillLv(slot),
        [.. resourceInfo.ScrollsOf(type).Select(tier => tier[ScrollColumn(colleague, type, slot)])]);

    int ScrollColumn(ColleagueData colleague, ScrollType type, int slot) =>
        type == ScrollType.Equipment ? RowOf(colleague).equipmentSort[slot] : slot;

    /// <summary>The flat kind of the scroll of that tier which serves what is being raised.</summary>
    int LvUpScroll(int tier) =>
        tier * resourceInfo.ScrollsOf(LvUpType)[0].Length + ScrollColumn(ShownColleague, LvUpType, lvUpInfoKind);

    string LvUpScrollName(int tier) => languageInfo.storeScrollName[(int)LvUpType][LvUpScroll(tier)];

    void OpenLevelUp(ScrollType type, int slot)
    {
        (lvUpScrollSort, lvUpInfoKind) = (type, slot);
        equipment.equipmentWindowObject.Hide();
        LvUpWindowReset();
    }

    void LvUpWindowReset()
    {
        int kind = ShownColleague.ColleagueKind();
        levelUp.lvUpNameText.Text = LvUpName;
        levelUp.lvUpIconUI.Sprite = LvUpType == ScrollType.Equipment
            ? resourceManager.equipmentAtlas[kind][ItemsOfSlot(ShownColleague, lvUpInfoKind).First()]
            : resourceManager.SkillIcon(kind, lvUpInfoKind);
        foreach (var (tier, row) in levelUp.Tiers.Index())
            (row.lvUpScrollIconUI.Sprite, row.NameText.Text) =
                (resourceManager.scrollAtlas[(int)LvUpType][LvUpScroll(tier)], LvUpScrollName(tier));
        windowManager.Show(levelUp.lvUpWindowObject, texts => texts.windowName[1]);
        LvUpReset();
    }

    /// <summary>Starts afresh: no scroll is put in, and the perfect enhancement goes as far as it can.</summary>
    void LvUpReset()
    {
        var target = LvUpTarget;
        levelUp.lvUpLvText.Text = LevelText(target.Level);
        bool isSlot = target.Type == ScrollType.Equipment;
        (levelUp.lvUpAbilityText.Node.Shown, levelUp.lvUpContentText.Node.Shown) = (isSlot, !isSlot);
        if (isSlot)
        {
            levelUp.lvUpAbilityText.Show(ShownColleague.equipmentChange[lvUpInfoKind].Figures
                .Select(now => WithGain(now, now * SlotPreviewPercent / 100)));
        }
        else
        {
            levelUp.lvUpContentText.Text = new UnitSkill(xmlParse, ShownColleague.dataSave, lvUpInfoKind).Preview();
        }

        useScroll = new int[target.Owned.Length];
        LvUpInfoReset();
        lvUpMaxLv = target.Perfect(resourceInfo.money).Levels;
        levelUp.lvUpSlider.Value = 1;
        LvUpSlider();
    }

    void LvUpInfoReset()
    {
        var target = LvUpTarget;
        var attempt = target.Attempt(useScroll);
        foreach (var (tier, row) in levelUp.Tiers.Index())
            (row.lvUpScrollNumberText.Text, row.lvUpScrollUseNumberText.Text) =
                ($"{target.Owned[tier] - useScroll[tier]}", $"{useScroll[tier]}");
        levelUp.ChargeEffect.Shown = levelUp.EnhanceButton.Interactable = attempt.Chance > 0;
        levelUp.ChanceGauge.Fill = attempt.Chance;
        levelUp.lvUpProbabilityText.Text =
            FormattableString.Invariant($"{languageInfo.enhanceProbability}\n{attempt.ChancePercent}%");
        levelUp.EnhancePrice.Amount.Text = ChangeString(attempt.Price);
        levelUp.EnhancePrice.Amount.Color = Palette.Price(affordable: resourceInfo.money >= attempt.Price);
    }

    void LvUpSlider()
    {
        var plan = PerfectPlan;
        levelUp.lvUpMaxLvText.Text = $"{languageInfo.perfectEnhance}\nLv +{plan.Levels}";
        (levelUp.PerfectPrice.Amount.Text, levelUp.PerfectButton.Interactable) = (ChangeString(plan.Price), plan.Levels > 0);
    }

    /// <param name="count">How many of the tier to put in, from those that are in now; kept to what is owned and of use.</param>
    void ChooseScrolls(int tier, Func<int, int> count)
    {
        int chosen = Math.Clamp(count(useScroll[tier]), 0, LvUpTarget.MostUseful(useScroll, tier));
        if (chosen == useScroll[tier])
            return;
        useScroll[tier] = chosen;
        levelUp.Tiers[tier].lvUpTweenScale.PlayForward();
        LvUpInfoReset();
    }
}
