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
            "解开猫咪旁边木箱的锁吧。",
            "把「蓝色框架」装到木箱的锁上吧。框架的颜色就是线索：找一找哪里也有这种蓝色。",
            "雪人的围巾分成三段。从左往右数一数每一段里和框架一样的蓝色花纹，依次设置到木箱的三个面板上吧。答案是",
            image: true);
        Add(3,
            "准备狐狸想要的东西吧。",
            "用木箱里的「钥匙」打开小神社的门吧。",
            "把神社里的「油炸豆腐」交给狐狸，狐狸会留下「铲子」。用「铲子」铲开挡住道路的积雪，就能走到前面去。");
        Add(4,
            "解开鸟屋的谜题吧。",
            "鸟屋墙上的小木牌画着三个水桶。线索就在水井的周围。",
            "水井旁的长凳上，三个水桶从左到右是黄色（圆形）、蓝色（爱心）、红色（星星）。把鸟屋的三根绳子从左到右换成黄色、蓝色、红色吧：每种颜色的绳子末端和面板上都画着同样的图形。");
        Add(5,
            "解开猴子雕像的谜题吧。",
            "把「三角积木」装到水井旁的指示牌上，箭头就完整了。牌子上写着“猴树”，箭头指向右边：顺着箭头往右走到下一个画面，就能看到那棵树。",
            "树上的三只猴子，从上到下分别捂着嘴、耳朵、眼睛（不说、不听、不看）。把雕像的面板从上到下设置成嘴、耳朵、眼睛，再按对勾按钮吧。");
        Add(6,
            "准备狸猫想要的东西吧。",
            "把「红色果实」放到院子里蓝色屋顶的喂鸟台上，小鸟飞来后会掉下一片「叶子」。",
            "狸猫的对话框里画着系着一片叶子的气球。把从猴子雕像得到的「气球」和「叶子」进行道具合成，再交给树上的狸猫吧。");
        Add(7,
            "准备熊猫想要的东西吧。点开吊床，点三下吊床下面堆着的积雪，就能把雪扫掉。",
            "点开吊床下面的箱子，把「按钮」装进中间的洞里吧。箱子上方的四盏灯表示要按四次：前三次看三个雪人身上木牌的结晶记号，第四次看招牌上那个金色的结晶。",
            "三个雪人木牌上的记号从左到右指向左上、右下、右上。第四个方向在招牌上：点招牌的冰柱四次，第四次会飞出一个与众不同的金色结晶，这时箭头指向下方。依次按箱子上指向左上、右下、右上、下方的按钮，最后按中间的红色按钮吧。",
            image: true);
        Add(8,
            "祭坛的右边有一块很大的冰块。",
            "企鹅雕像旁的栅栏那里可以拿到「冰镐」。",
            "用「冰镐」敲冰块上的裂缝，捡起里面的「冰刃」吧。");
        Add(9,
            "水井旁边有小小的脚印。去水井那里看看吧。",
            "点开院子里的吊床，用「冰刃」割断吊床的绳子，就能得到「绳子」。",
            "把「绳子」用在水井上，水桶会放下去再提上来，桶里闪闪发光的是「漂亮的玻璃」：一块嵌着黄色圆形玻璃的板子，正是树干门上缺少的那一块。拿到后，把它装进兔子那里树干上的门吧。");
        Add(10,
            "解开树干上的门吧。",
            "线索是兔子身后那棵树上的装饰。",
            "树上的装饰从左到右是蓝色爱心、绿色方块、黄色圆形、红色星星，猴子雕像上也是这个顺序。点一块板子，再点另一块，两块就会交换位置。把门上的板子从左到右排成这个顺序吧。");
        Add(11,
            "解开企鹅雕像的谜题吧。",
            "线索是之前解开过的谜题。回到院子里的鸟屋，看看三根绳子的长短和面板上图形的个数吧。",
            "鸟屋的绳子越长、面板上的图形越多，数字越大：红星２、黄圆３、蓝心４。北极熊从上到下是红帽子（星）、黄围巾（圆）、蓝靴子（心），雕像三排也是红、黄、蓝。按下图点选每一排，再按对勾按钮吧。",
            image: true);
        Add(12,
            "企鹅们和北极熊会给你线索。",
            "鱼的画是一个谜题，画下面企鹅们的生气记号就是它的线索。",
            "从左到右看每只企鹅的生气记号，红色部分分别在右上、左下、右下。按这个顺序点击画的右上角、左下角、右下角吧。");
        Add(13,
            "把雪屋架子里的「手套」带给院子里的小狗吧。",
            "把小狗挖出的「冻结的盒子」放到火炉上融化吧。密码的线索就在附近。",
            "点一下放过「手套」的架子门，把它关上，门上写着２６５。把盒子的数字设成２、６、５，再按对勾按钮吧。");
        Add(14,
            "解开祭坛旁边的花吧。",
            "把「核桃」交给水井旁松树下的松鼠，能换到「木碎片」，它是一个圆圆的木塞。把它塞进兔子旁边邮筒门上的圆形小洞，就成了门的把手，就能打开邮筒。花的密码是有顺序的。",
            "「信件」上画着企鹅和五个点：密码就是雪屋窗台上五只企鹅摆件的朝向。从左到右，它们面朝下、左、下、上、右。依次点击花上指向下、左、下、上、右的花瓣吧。");
        Add(15,
            "在某个地方使用「结晶胸针」吧。",
            "把「结晶胸针」放进雪屋里提灯的玻璃柜中间。线索是中间带着叶子的红色圆圈，和旁边看着它的小鸟。",
            "红色圆圈就是小鸟的红色果实。小鸟们搬到院子的树枝上后，每只都看着身旁的一颗红色果实：从左到右，果实在每只小鸟的左边、左边、右边、左边。依次按左箭头、左箭头、右箭头、左箭头按钮（左箭头在左边，右箭头在右边），最后按中间的对勾按钮吧。");
        Add(16,
            "实现起点那只猫咪的愿望吧。",
            "祭坛上有三个放「冰球」的位置，把三个「冰球」都放上去吧。",
            "企鹅雕像的蛋里、用「拉手」打开的小神社里、把「花」送给兔子魔术师之后，各能得到一个「冰球」。把它们放到祭坛上，就能得到「迎春钟」，再交给最初那只猫咪吧。");
        return table.ToFrozenDictionary();
    }
}
