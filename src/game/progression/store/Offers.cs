namespace Stepstone.Game;

public enum StoreTab { Dia = 0, Gold = 1, Boxes = 2, Scrolls = 3, Avatars = 4, Items = 5, Relics = 6 }

public enum Gem { Dia, Topaz }

public readonly record struct Price(int Amount, Gem Gem = Gem.Dia)
{
    public Icon Icon => Gem == Gem.Dia ? Icon.Dia : Icon.Topaz;

    public bool IsWithinMeansOf(ResourceInfo player) => (Gem == Gem.Dia ? player.dia : player.topaz) >= Amount;
}

/// <summary>What the store sells, and for how much. The boxes are in <see cref="PieceBox"/>.</summary>
public static class Offers
{
    /// <summary>The number after "Buy" of the invitation, the gold break and the name change, each in its own tab.</summary>
    public const int InvitationEntry = 5, GoldAdEntry = 5, NameChangeEntry = 3;

    /// <summary>Before it is scaled by the player's progress, as is <see cref="GoldOf"/>.</summary>
    public const int GoldAdGold = 7500;

    const int GoldPerDia = 50;

    public static IReadOnlyList<Price> GoldPacks { get; } = [new(50), new(250), new(500), new(1000), new(2000)];

    /// <summary>By avatar number - 1.</summary>
    public static IReadOnlyList<Price> Avatars { get; } = [new(2000), new(50, Gem.Topaz)];

    public static Price ScrollExchange => new(200);
    public static Price NameChange => new(20, Gem.Topaz);
    public static Price Relic => new(1000);
    public static TimeSpan GoldAdCoolDown => TimeSpan.FromMinutes(10);

    public static int GoldOf(Price pack) => pack.Amount * GoldPerDia;

    /// <summary>The avatar tab lists every colleague's first bought look, then every second.</summary>
    public static (int Kind, int Avatar) AvatarAt(int entry, int colleagueKinds) =>
        (entry % colleagueKinds, entry / colleagueKinds + 1);
}
