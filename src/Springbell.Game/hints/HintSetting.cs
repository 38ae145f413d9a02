using System.Collections.Frozen;
using Springbell.Engine;

namespace Springbell.Game;

/// <summary>
/// The hint table, on the node "HintSetting" of the hint screen: for each of the 16 stages of progress a
/// first hint, a second hint and the answer, in the player's language. Each text points at what the rooms
/// show, so a change to a room's clues must be followed here.
/// </summary>
public class HintSetting : Behaviour
{
    /// <summary>Stage number 1 to 16 to its record; read through <see cref="GetHintData"/> only.</summary>
    public static readonly FrozenDictionary<int, HintSettingBase> hintSetting = Build();

    /// <summary>A copy of the record of stage <paramref name="hintID"/>; the caller may change it freely.
    /// A stage outside 1 to 16 has no record (the dictionary's missing-key error).</summary>
    public HintSettingBase GetHintData(int hintID) => hintSetting[hintID].Copy();

    static FrozenDictionary<int, HintSettingBase> Build()
    {
        var table = new Dictionary<int, HintSettingBase>();
        void Add(int stage, string first, string second, string answer, bool image = false) =>
            table.Add(stage, new HintSettingBase { hintFirst = first, hintSecond = second, answer = answer, image = image });

        Add(1,
            "准备白釉想要的东西吧。",
            "白釉想要的东西需要使用两种道具。回忆一下新手指南吧。",
            "将地上捡到的「漂亮的石头」和能从蓝色水桶的雪人口中获得的「指环」进行道具合成吧。");
        Add(2,
            "解开猫咪旁边的箱子吧。",
            "把「蓝色框架」装到箱子的锁上吧。框架的颜色就是线索。",
            "仔细看雪人的围巾。围巾分成三段，从左往右数一数每一段里和框架一样的蓝色花纹，依次设置到箱子的三个面板上。答案是",
            image: true);
        Add(3,
            "准备狐狸想要的东西吧。",
            "用「钥匙」打开小神社的门吧。",
            "把神社里的「油炸豆腐」交给狐狸，狐狸会留下「铲子」。用「铲子」铲开挡住道路的积雪吧。");
        Add(4,
            "解开鸟屋的谜题吧。",
            "线索就在水井的周围。",
            "水井旁的三个水桶从左到右是黄色、蓝色、红色。把鸟屋的三根绳子从左到右换成黄色、蓝色、红色吧。");
        Add(5,
            "解开猴子雕像的谜题吧。",
            "把「三角积木」装到指示牌上，牌上的字会组成一个词，箭头指向一棵树。",
            "树上的三只猴子分别捂着嘴、耳朵、眼睛（不说、不听、不看）。把雕像的面板从上到下设置成嘴、耳朵、眼睛吧。");
        Add(6,
            "准备狸猫想要的东西吧。",
            "把「红色果实」放进小鸟的木屋，小鸟飞来时会掉下一片「叶子」。",
            "把从猴子雕像得到的「气球」和「叶子」进行道具合成，再交给树上的狸猫吧。");
        Add(7,
            "准备熊猫想要的东西吧。吊床上的雪点三下就能扫掉。",
            "把「按钮」装到吊床上的箱子里吧。线索是三个雪人身上的结晶记号。",
            "招牌的冰柱会撒出结晶，其中有一个与众不同。点冰柱四次，仔细看第四次。三个雪人的记号和招牌指出的方向，就是按按钮的顺序。",
            image: true);
        Add(8,
            "祭坛的右边有一块很大的冰块。",
            "企鹅雕像的栅栏那里可以得到「冰镐」。",
            "用「冰镐」敲开祭坛右边的冰块，捡起里面的「冰刃」吧。");
        Add(9,
            "水井旁边有小小的脚印。",
            "用「冰刃」割断吊床的绳子，就能得到「绳子」。",
            "把「绳子」用在水井上，水桶会带着松鼠和「漂亮的玻璃」上来。把「漂亮的玻璃」装到树干上的门里吧。");
        Add(10,
            "解开树干上的门吧。",
            "线索是树上的装饰。",
            "猴子雕像和树上的装饰的顺序是蓝色爱心、绿色方块、黄色圆形、红色星星。交换门上的板子，按这个顺序排好吧。");
        Add(11,
            "解开企鹅雕像的谜题吧。",
            "线索是之前解开的谜题。",
            "鸟屋的绳子越长数字越大：红色是２、黄色是３、蓝色是４。再看看北极熊，颜色从上到下是红色、黄色、蓝色。",
            image: true);
        Add(12,
            "企鹅和北极熊就是线索。",
            "鱼的画是一个谜题，企鹅生气的记号就是它的线索。",
            "从左到右看企鹅生气记号的红色部分，依次点击画的右上角、左下角、右下角吧。");
        Add(13,
            "把雪屋架子里的「手套」带给小狗吧。",
            "把「冻结的盒子」放到火炉上融化吧。密码的线索就在附近。",
            "关上放着「手套」的架子的门，门的里侧写着２６５。");
        Add(14,
            "解开祭坛旁边的花吧。",
            "把「核桃」交给水井旁松树上的松鼠，可以得到「木碎片」，用在兔子旁边的邮筒上。密码是有顺序的。",
            "「信件」上的密码表示雪屋窗台上企鹅摆件的顺序。按照企鹅面朝的方向，依次点击下、左、下、上、右吧。");
        Add(15,
            "在某个地方使用「结晶胸针」吧。",
            "把「结晶胸针」用在雪屋里的玻璃柜上。线索是中间的红色圆圈。",
            "小鸟搬走后留下了红色果实。看它们在左边还是右边，按左、左、右、左的顺序点击箭头吧。");
        Add(16,
            "实现起点那只猫咪的愿望吧。",
            "在祭坛的三个位置上放齐「冰球」吧。",
            "企鹅雕像的蛋、用「拉手」打开的神社、把「花」送给兔子后，各能得到一个「冰球」。放到祭坛上，就能得到「迎春钟」。");
        return table.ToFrozenDictionary();
    }
}
