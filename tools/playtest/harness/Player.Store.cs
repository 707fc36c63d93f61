namespace Stepstone.Playtest;

public sealed partial class Player
{
    /// <summary>Goes in by the purse, and on to a tab.</summary>
    public Player OpenStore(StoreTab tab) => Click(Command.Of(StoreTab.Dia), Command.Of(tab));

    /// <summary>Clicks one of the controls that share a name and are told apart by their order.</summary>
    public Player ClickNth(string name, int place) =>
        Click(Host.Root.Tree().Where(node => node.IsLive && node.Name == name).ElementAt(place));

    public Player WaitForCards() => WaitUntil(() => !Game.boxOpening.IsDealing, "the last card");

    /// <summary>Clicks the exchange's slider at that share of its way.</summary>
    public Player SlideExchangeTo(float share)
    {
        var slider = Wait(0.1f).Game.store.Exchange.scrollSlider;
        float way = slider.Node.Size.X - 2 * slider.Margin;
        return ClickAt(slider.Node.ToCanvas(slider.Node.Centre + new Vector2((share - 0.5f) * way, 0)));
    }
}
