using Catbox.Host;

namespace Catbox;

/// <summary>The ranking menu: the three best games and the most recent one.</summary>
public sealed class MenuRanking : Component
{
    public Text[] textScore = [];
    public Text[] textDate = [];
    public Image[] imgLevel = [];

    protected override void OnShown() => ShowRank();

    public void ShowRank()
    {
        var data = PlayData.instance;
        if (data is null) return;
        for (int row = 0; row < 3 && row < data.rankScoreList.Count; row++) RankSetResource(row, data.rankScoreList[row]);
        RankSetResource(3, data.lastScore);
    }

    public void RankSetResource(int num, RankEntry entry)
    {
        if (num >= textScore.Length || num >= textDate.Length || num >= imgLevel.Length) return;
        if (entry.score != 0)
        {
            textScore[num].Value = entry.score.ToString();
            var sprites = PlayData.instance?.spriteLevel ?? [];
            if (entry.level >= 0 && entry.level < sprites.Length) imgLevel[num].Sprite = sprites[entry.level];
            imgLevel[num].Node.Show();
            textDate[num].Value = entry.date.ToString("yyyy-MM-dd");
        }
        else
        {
            textScore[num].Value = "-";
            imgLevel[num].Node.Hide();
            textDate[num].Value = " ";
        }
    }
}
