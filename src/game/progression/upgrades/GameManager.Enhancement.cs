/*
 * Spends scrolls and gold on raising a slot or skill, or trades scrolls for the next tier. A
 * single attempt and the perfect enhancement both end in EnhanceEffect, which takes the cost,
 * settles the result, plays the effect and resets the window. The perfect enhancement and the
 * trade first ask a question, and keep what was asked in offeredPlan and lvUpUpgradeKind until the
 * answer.
 */
namespace Stepstone.Game;

// Spending scrolls: on a level, or on scrolls of the next tier.
public sealed partial class GameManager
{
    static readonly string[] ScrollRankNames = ["low rank", "middle rank", "high rank", "super rank"];

    /// <summary>
    /// The tier to be given up, held from OfferScrollUpgrade until UpgradeScrolls reads it.
    /// </summary>
    int lvUpUpgradeKind;

    /// <summary>The perfect enhancement that the open question names.</summary>
    Enhancement? offeredPlan;

    void Enhance()
    {
        var attempt = LvUpTarget.Attempt(useScroll);
        // With no scroll put in the chance is 0, and the press does nothing.
        if (attempt.Chance > 0 && RequireGold(attempt.Price))
            routines.Run(EnhanceEffect(attempt, max: false));
    }

    void OfferPerfectEnhancement()
    {
        if (PerfectPlan is not { Levels: > 0 } plan)
            return;
        // The plan is held as it was asked, so that the levels and price confirmed are the ones
        // that were shown.
        offeredPlan = plan;
        Ask($"+{plan.Levels}{languageInfo.confirmEnhance}");
        confirmation.price.Show(resourceManager.Icon(Icon.Gold), ChangeString(plan.Price));
    }

    void EnhancePerfectly()
    {
        if (offeredPlan is { } plan && RequireGold(plan.Price))
            routines.Run(EnhanceEffect(plan, max: true));
    }

    /// <summary>
    /// The cost is taken before the draw, so a failure spends it too. Everything is settled before
    /// the wait; only the message, the news and the reset follow the effect, with gameState at
    /// Ready until then.
    /// </summary>
    IEnumerator<Wait> EnhanceEffect(Enhancement enhancement, bool max)
    {
        gameState = GameState.Ready;
        ChangeMoney(-enhancement.Price);
        foreach (var (tier, spent) in enhancement.Scrolls.Index())
            ChangeScrolls(LvUpType, LvUpScroll(tier), -spent);
        // At level 10, three scrolls of tier 0 are worth 3 points and give a chance of 0.3, so a
        // draw up to 0.3 succeeds. A perfect plan skips the draw.
        bool success = max || random.Range(0f, 1f) <= enhancement.Chance;
        if (success)
            RaiseLevel(enhancement.Levels);
        ReportEnhancement(enhancement, max);

        var effect = success ? levelUp.SuccessEffect : levelUp.FailureEffect;
        levelUp.ChargeEffect.Hide();
        effect.Show();
        yield return Wait.Seconds(success ? LevelUpWindow.SuccessSeconds : LevelUpWindow.FailureSeconds);
        effect.Hide();

        AlertInfo(success ? languageInfo.successToEnhance : languageInfo.failedToEnhance);
        // LvUpTarget is built anew on each read, so this is the level after the raise.
        if (success)
            serverLogin.AddNoticeChat(EnhancementNews(LvUpName, LvUpTarget.Level), NewsStyle.Plain);
        LvUpReset();
        gameState = GameState.Play;
    }

    void RaiseLevel(int levels)
    {
        if (LvUpType == ScrollType.Equipment)
            ShownColleague.EquipmentLv(lvUpInfoKind, levels);
        else
            ShownColleague.SkillLv(lvUpInfoKind, levels);
        serverLogin.AddColleagueInfo(colleagueInfoKind);
        MainHeroInfo(colleagueInfoKind);
    }

    void ReportEnhancement(Enhancement enhancement, bool max) => Analytics(
        (max ? "Max enhance " : "Enhance ") + (LvUpType == ScrollType.Equipment ? "equipment" : "skill"),
        [
            ("kind", LvUpName),
            .. ScrollRankNames.Zip(enhancement.Scrolls, (rank, spent) => (rank, (object)spent)),
            ("price(gold)", ChangeString(enhancement.Price)),
        ]);

    string EnhancementNews(string thing, int level) =>
        languageInfo.enhanceEquipment.Fill(
            ("#", resourceInfo.userName), ("%", RowOf(ShownColleague).name), ("@", thing), ("$", level));

    void OfferScrollUpgrade(int tier)
    {
        // The top tier has none above it: with four tiers, tier 3 stops here.
        if (tier + 1 >= useScroll.Length)
            return;
        lvUpUpgradeKind = tier;
        Ask(languageInfo.scrollUpgrade.Fill(("#1", LvUpScrollName(tier)), ("#2", LvUpScrollName(tier + 1))), AlertKind.Exchange);
    }

    void UpgradeScrolls()
    {
        // Whole trades only: 13 scrolls at 5 each make 2 and spend 10, and 3 stay. Scrolls already
        // put in count as owned here, so LvUpReset must clear the choice afterwards.
        int tier = lvUpUpgradeKind, made = LvUpTarget.Owned[tier] / ScrollTarget.ScrollsPerUpgrade;
        if (made == 0)
            return;
        ChangeScrolls(LvUpType, LvUpScroll(tier), -made * ScrollTarget.ScrollsPerUpgrade);
        ChangeScrolls(LvUpType, LvUpScroll(tier + 1), made);
        LvUpReset();
        Analytics("Change scroll rank", ("kind", LvUpScrollName(tier + 1)), ("number", made));
    }

    /// <summary>Leaves for the store's exchange, with that tier's scroll as the one wanted.</summary>
    void ShopForScrolls(int tier)
    {
        WindowObjectClose(active: true);
        OpenScrollExchange(LvUpType, LvUpScroll(tier));
    }
}
