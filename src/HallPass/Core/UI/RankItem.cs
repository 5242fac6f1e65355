using Slate.UI;

namespace HallPass.Core.UI;

/// <summary>One leaderboard row. The texts come from <see cref="RankItemTexts"/>.</summary>
public class RankItem : Behaviour
{
    public ITextTarget? txtRank;
    public ITextTarget? txtName;
    public ITextTarget? txtScore;
    public ITextTarget? txtTime;
    public int rank;
    public IImageTarget? rankImg;

    /// <summary>Medals for ranks 1 to 3, in order.</summary>
    public Sprite?[] rankSprites = [];

    public void Init(RankItemData itemData, bool wait)
    {
        RankItemTexts texts = RankItemTexts.For(itemData, wait);
        rank = itemData.rank;
        Set(txtRank, texts.Rank);
        Set(txtName, texts.Name);
        Set(txtScore, texts.Score);
        Set(txtTime, texts.Time);
        if (rankImg is null) return;
        if (texts.HasMedal && texts.MedalIndex < rankSprites.Length) rankImg.sprite = rankSprites[texts.MedalIndex];
        rankImg.gameObject.SetActive(texts.HasMedal);
    }

    /// <summary>Shows the rank held back by a waiting <see cref="Init"/>; medal rows keep their medal.</summary>
    public void WakeUp()
    {
        if (rank is >= 1 and <= RankItemTexts.MedalCount) return;
        Set(txtRank, RankItemTexts.RankText(rank));
    }

    public string GetTimeText(int time) => RankItemTexts.GetTimeText(time);

    private static void Set(ITextTarget? target, string value)
    {
        if (target is not null) target.text = value;
    }
}
