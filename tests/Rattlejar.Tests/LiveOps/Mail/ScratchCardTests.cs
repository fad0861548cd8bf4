/*
 * Wires a scratch card by hand, deals it through BeginScratch and checks which rewards its squares
 * hold and which square may be scratched. Each test switches to the main-thread context before it
 * builds a card, and reads the result from the card, its squares or the game host's log. Dealing
 * comes first: until it has succeeded, the card refuses every attempt to start scratching.
 */
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.LiveOps;
using Rattlejar.Tests.Support;
using static Rattlejar.LiveOps.ScratchCard.DailyReward;

namespace Rattlejar.Tests.LiveOps.Mail;

/// <summary>Dealing a scratch card and picking its square, on a card of three bare squares.</summary>
public sealed class ScratchCardTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The object stays inactive until rewards, squares and claim button are set, so no component
    /// becomes active on a half-wired card. Passing no rewards gives an empty array, not null.
    /// </summary>
    private static ScratchCard Card(params ScratchCard.DailyReward[] rewards)
    {
        var go = new GameObject("Card");
        go.SetActive(false);
        var card = go.AddComponent<ScratchCard>();
        card.possibleRewards = rewards;
        card.squares = Enumerable.Range(0, 3).Select(i =>
        {
            var s = new GameObject("Square" + i, go.Transform).AddComponent<ScratchSquare>();
            s.card = card;
            return s;
        }).ToArray();
        card.claimButton = new GameObject("Claim", go.Transform);
        go.SetActive(true);
        return card;
    }

    [Fact]
    public void Each_square_gets_one_of_the_rewards_and_a_premium_entry_becomes_a_premium_currency()
    {
        GameHost.UseMainThreadContext();
        var card = Card(new(RewardType.Lives, 1), new(RewardType.Coins, 50), new(RewardType.Premium, 3));
        card.BeginScratch();
        Assert.True(card.isReadyToScratch);
        var dealt = card.squares.Select(s => s.Reward).ToList();
        Assert.Contains(new CurrencyQuantity(CurrencyType.Lives, 1), dealt);
        Assert.Contains(new CurrencyQuantity(CurrencyType.Coins, 50), dealt);
        // The quantities 1, 50 and 3 all differ, so the amount alone identifies the premium entry.
        // Its currency may be any of five, hence the list.
        var premium = dealt.Single(r => r.quantity == 3);
        Assert.Contains(premium.type, new[] { CurrencyType.Gems, CurrencyType.Socks, CurrencyType.Apples, CurrencyType.Donuts, CurrencyType.Flowers });
    }

    [Fact]
    public void Fewer_rewards_than_squares_are_dealt_again_and_none_or_an_unknown_kind_leaves_the_card_undealt()
    {
        GameHost.UseMainThreadContext();
        var two = Card(new(RewardType.Coins, 10), new(RewardType.Coins, 20));
        two.BeginScratch();
        Assert.True(two.isReadyToScratch);
        Assert.All(two.squares, s => Assert.Contains(s.Reward.quantity, new[] { 10, 20 }));
        Assert.True(_game.Log.HasContaining(LogLevel.Warning, "has 2 rewards for 3 squares"));

        var none = Card();
        none.BeginScratch();
        Assert.False(none.isReadyToScratch);
        Assert.False(none.TryStartScratch(none.squares[0]));

        // Three entries match the three squares, so only the unknown kind can stop the deal. The
        // exception is logged and BeginScratch still returns.
        var odd = Card(new((RewardType)9, 5), new((RewardType)9, 5), new((RewardType)9, 5));
        odd.BeginScratch();
        Assert.False(odd.isReadyToScratch);
        Assert.True(_game.Log.Has(LogLevel.Exception, "ArgumentException: Unknown daily reward type"));
    }

    [Fact]
    public void Only_one_square_is_picked_and_only_it_finishes_and_losing_focus_while_rubbing_finishes_it()
    {
        GameHost.UseMainThreadContext();
        var card = Card(new(RewardType.Coins, 10), new(RewardType.Coins, 20), new(RewardType.Coins, 30));
        Assert.False(card.TryStartScratch(card.squares[0])); // not dealt yet
        card.BeginScratch();
        // Both presses use the same pointer; the second is refused because square 1 is already
        // chosen.
        var press = new PointerEventData { PointerId = 0 };
        card.squares[1].OnPointerDown(press);
        card.squares[0].OnPointerDown(press);
        Assert.Same(card.squares[1], card.chosenSquare);
        Assert.Null(card.squares[0].scratchingWithPointer);
        Assert.False(card.TryEndScratch(card.squares[0]));

        // The focus change is only queued here and reaches the square during the next step.
        EngineLoop.QueueFocus(false);
        _game.Step();
        Assert.Null(card.squares[1].scratchingWithPointer);
        // The extra 0.1 seconds carries the clock past the delay instead of landing on its edge.
        _game.Host.StepSeconds(ScratchCard.CLAIM_BUTTON_DELAY + 0.1f);
        Assert.True(card.claimButton!.ActiveSelf);
    }
}
