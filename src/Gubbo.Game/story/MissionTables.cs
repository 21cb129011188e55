namespace Gubbo.Game;

/// <summary>The texts of the story: mission names as the HUD lists them, the hint behind each mission,
/// and the plot lines read when a mission is done. Punctuation and blanks are part of the texts.</summary>
public static class MissionTables
{
    public static void FillNames(Dictionary<TargetStage, string> d)
    {
        d.Add(TargetStage.Day1_Mession1, "1.填饱咕宝的肚子");
        d.Add(TargetStage.Day1_Mession2, "2.把困了的咕宝送去睡觉");
        d.Add(TargetStage.Day1_Mession3, "3.寻找摄像头，并丢入马桶");
        d.Add(TargetStage.Day1_Mession4, "4.寻找外卖电话，并拨打");
        d.Add(TargetStage.Day1_Mession5, "5.拿到披萨，并找到钓鱼竿");
        d.Add(TargetStage.Day1_Mession6, "6.睡觉");
        d.Add(TargetStage.Day2_Mession1, "1.迎接波利娜");
        d.Add(TargetStage.Day2_Mession2, "2.喂他们");
        d.Add(TargetStage.Day2_Mession3, "3.让他们自己在游戏室玩耍");
        d.Add(TargetStage.Day2_Mession4, "4.找到杯子和木棍");
        d.Add(TargetStage.Day2_Mession5, "5.出门购物和钓鱼");
        d.Add(TargetStage.Final_Mession1, "1.寻找绷带，包扎咕宝的伤口");
        d.Add(TargetStage.Final_Mession2, "2.喂咕宝披萨和鱼");
    }

    private static Dictionary<TargetStage, string>? _names;

    /// <summary>A mission as the mission list names it; the ending, which the list never shows, by its own name.</summary>
    public static string ListName(TargetStage stage)
    {
        if (_names == null)
        {
            var names = new Dictionary<TargetStage, string>();
            FillNames(names);
            _names = names;
        }
        return _names.TryGetValue(stage, out var name) ? name : ConfirmDialog.Text("continue_epilogue", "尾声");
    }

    public static void FillHints(Dictionary<TargetStage, string> d)
    {
        d.Add(TargetStage.Day1_Mession1, "使用冰箱中的食物喂食咕宝");
        d.Add(TargetStage.Day1_Mession2, "前往卧室，把咕宝放到床上");
        d.Add(TargetStage.Day1_Mession3, "在客厅的柜子顶部拿到摄像头，丢到卫生间的马桶里");
        d.Add(TargetStage.Day1_Mession4, "外卖电话在厨房冰箱上，电话在卧室");
        d.Add(TargetStage.Day1_Mession5, "到客厅门口，拿走外卖披萨，回到卧室打开柜子门，可以从柜子里拿到鱼竿");
        d.Add(TargetStage.Day1_Mession6, "回到卧室，点击床即可睡觉");
        d.Add(TargetStage.Day2_Mession1, "点击客厅防盗门");
        d.Add(TargetStage.Day2_Mession2, "使用冰箱中的食物喂食咕宝和波利娜");
        d.Add(TargetStage.Day2_Mession3, "把咕宝和波利娜丢到游戏室");
        d.Add(TargetStage.Day2_Mession4, "在厨房的桌子上有一个杯子，在游戏室的地上上有一个木棍");
        d.Add(TargetStage.Day2_Mession5, "前往客厅点击大门");
        d.Add(TargetStage.Final_Mession1, "找到绷带包扎咕宝的伤口，绷带在浴室的柜子里");
        d.Add(TargetStage.Final_Mession2, "喂咕宝披萨和鱼，披萨在客厅书架旁的地上，鱼在卧室出口的电视柜上");
    }

    public static void FillCompleteTexts(Dictionary<TargetStage, List<string>> d)
    {
        d.Add(TargetStage.Day1_Mession1, new() { "今天咕宝的胃口很好，", "这一顿他吃的很开心，", "哦？", "咕宝吃饱了，却不想玩耍吗？" });
        d.Add(TargetStage.Day1_Mession2, new() { "睡着的咕宝还是那么可爱，", "我好像也有点困了，", "不过现在似乎不是睡觉的时候。" });
        d.Add(TargetStage.Day1_Mession3, new() { "原来是摄像头在看我，", "可是他并未通电，", "而且马桶里居然藏着丢失已久的衣柜钥匙。" });
        d.Add(TargetStage.Day1_Mession4, new() { "听说这家外卖很快，", "说什么闪电外卖光速配送，", "希望我的披萨能够顺利送达吧。" });
        d.Add(TargetStage.Day1_Mession5, new() { "披萨味道不错，", "先吃半个吧，", "今天果真是我的幸运日,", "连丢失许久的鱼竿都找到了,", "也该睡觉了。" });
        d.Add(TargetStage.Day1_Mession6, new() { "ZZZ...", "第1天结束了，", "希望明天依旧美好..." });
        d.Add(TargetStage.Day2_Mession1, new() { "波利娜真是可爱啊", "嗯？ ", "今天的咕宝好像心情不太好？" });
        d.Add(TargetStage.Day2_Mession2, new() { "吃完后咕宝的心情好像好了许多，", "居然主动要和波丽娜去游戏室玩，", "真好。" });
        d.Add(TargetStage.Day2_Mession3, new() { "它们玩得真开心，", "正好我也去收拾下房间，", "顺便找找之前实验遗失的木棍和杯子。" });
        d.Add(TargetStage.Day2_Mession4, new() { "终于找到它们，", "要好好收起来，", "免得影响到咕宝。" });
        d.Add(TargetStage.Day2_Mession5, new() { "在我出门后不知道发生了什么事，", "波利娜疯狂的攻击咕宝和我，", "我和咕宝被困在了卧室里。" });
        d.Add(TargetStage.Final_Mession1, new() { "咕宝的状态似乎好了一下，", "但现在不是和波利娜对抗的时候，", "还要让咕宝恢复得更好一些。" });
        d.Add(TargetStage.Final_Mession2, new() { "咕宝的状态基本恢复，", "体型似乎还变得更加庞大，", "是时候再次挑战波利娜了!" });
        d.Add(TargetStage.GameOver, new() { "这场风波终于平息", "生活重归平静，", "主人和宠物依旧温馨的生活着，", "看，", "那体型庞大的主人又在和那弱小的人类宠物玩耍了。" });
    }

    /// <summary>What the player thinks aloud after a mission starts: (mission, delay in seconds, text).</summary>
    public static readonly (TargetStage Stage, float Delay, string Text)[] Remarks =
    {
        (TargetStage.Day1_Mession1, 2, "新的一天又开始了，今天也要好好照顾咕宝"),
        (TargetStage.Day1_Mession1, 5, "厨房似乎有食物"),
        (TargetStage.Day1_Mession2, 2, "咕宝困了，送咕宝去睡觉吧"),
        (TargetStage.Day1_Mession2, 5, "卧室的白色枕头是咕宝最喜欢的地方"),
        (TargetStage.Day1_Mession3, 2, "总感觉有什么东西在盯着自己，找一找"),
        (TargetStage.Day1_Mession3, 5, "好像在高的地方"),
        (TargetStage.Day1_Mession4, 2, "奇怪的感觉终于消失了"),
        (TargetStage.Day1_Mession4, 5, "我也饿了，去用电话点个外卖"),
        (TargetStage.Day1_Mession4, 8, "电话号码好像记在一张名片上"),
        (TargetStage.Day1_Mession5, 2, "外卖应该到了"),
        (TargetStage.Day1_Mession5, 5, "对了，顺便找找明天要用的鱼竿"),
        (TargetStage.Day1_Mession6, 2, "我也应该去睡个觉了~"),
        (TargetStage.Day2_Mession1, 2, "可爱的波利娜送到了，该去迎接一下了"),
        (TargetStage.Day2_Mession2, 2, "这群小家伙都饿了"),
        (TargetStage.Day2_Mession2, 5, "厨房似乎还有食物"),
        (TargetStage.Day2_Mession3, 2, "让它们都去游戏室吧"),
        (TargetStage.Day2_Mession4, 2, "该去收拾一下房间了"),
        (TargetStage.Day2_Mession4, 5, "厨房和玩具室有些东西要收起来"),
        (TargetStage.Day2_Mession5, 2, "哦！出门的时间到了！"),
        (TargetStage.Final_Mession1, 2, "这是怎么回事！"),
        (TargetStage.Final_Mession2, 2, "得想办法填饱咕宝的肚子！"),
        (TargetStage.Final_Mession2, 5, "客厅里还有鱼和披萨"),
    };

    /// <summary>The chain of remarks after the creatures have changed: (delay, required bubble text, next text).</summary>
    public const string AfterChangeFirst = "它们都变异了！";

    public static readonly (float Delay, string Requires, string Text)[] AfterChangeChain =
    {
        (2.5f, "它们都变异了！", "但咕宝好像还认得我！"),
        (5f, "但咕宝好像还认得我！", "看来要帮助咕宝战胜波利娜！"),
        (7.5f, "看来要帮助咕宝战胜波利娜！", "得先把gubbo的伤口包扎好！"),
        (10f, "得先把gubbo的伤口包扎好！", "小心别被波利娜抓到"),
        (12.5f, "小心别被波利娜抓到", "绷带似乎在浴室里"),
    };
}
