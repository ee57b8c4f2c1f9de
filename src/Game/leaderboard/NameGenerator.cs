/*
 * Supplies display names for generated leaderboard rows by drawing from one fixed pool held in the
 * class. GetName picks a random index between zero and the pool's length and returns the entry as
 * it stands, with no formatting and no record of earlier draws, so two rows can show the same
 * text. A caller that needs distinct names has to compare them itself. Because the bound is read
 * from the array on each call, entries can be added, removed or reordered without touching the
 * method, but the pool must keep at least one entry for the index to point at something.
 */
using RagBrawl.Engine;

namespace RagBrawl.Game.Leaderboard;

/// <summary>The names of the generated leaderboard rows; a fresh generator is made for each pass of the board.</summary>
public sealed class NameGenerator
{
    /// <summary>
    /// The draw works on positions, not on distinct texts, so listing a name twice would double its
    /// chance. The field belongs to the instance: each new generator builds its own array, and
    /// readonly fixes the reference while the elements can still be overwritten. Entries mix Latin
    /// and Chinese script and include an accented letter and a bullet ("améliered", "mirwall•e"),
    /// so the font that draws them needs those glyphs. Length matters too: RecordView shrinks a
    /// name that is too wide for its box and then cuts it, so short entries read best.
    /// </summary>
    public readonly string[] names =
    {
        "James", "玛丽", "约翰", "Patricia", "Robert", "珍妮弗", "迈克尔", "琳达", "William", "Elizabeth",
        "David", "Barbara", "Richard", "Susan", "约瑟夫", "杰西卡", "Thomas", "Sarah", "查尔斯", "Karen",
        "Christopher", "南希", "丹尼尔", "Margaret", "Matthew", "Lisa", "Anthony", "Betty", "Donald", "Dorothy",
        "Mark", "Sandra", "Paul", "Ashley", "Steven", "Kimberly", "Andrew", "Donna", "Kenneth", "Emily",
        "约书亚", "米歇尔", "George", "Carol", "Kevin", "Amanda", "Brian", "梅丽莎", "Edward", "Deborah",
        "Ronald", "Stephanie", "Timothy", "Rebecca", "杰森", "Laura", "杰弗里", "Sharon", "Ryan", "Cynthia",
        "Jacob", "Kathleen", "Gary", "Helen", "尼古拉斯", "艾米", "Eric", "Shirley", "Stephen", "Angela",
        "乔纳森", "Anna", "拉里", "Brenda", "贾斯廷", "Pamela", "Scott", "尼克尔", "Brandon", "Ruth",
        "Frank", "Katherine", "Benjamin", "Samantha", "Gregory", "克里斯汀", "Samuel", "Emma", "Raymond", "凯瑟琳",
        "Patrick", "Debra", "Alexander", "Virginia", "Jack", "Rachel", "Dennis", "卡罗琳", "杰瑞", "Janet",
        "Tyler", "Maria", "Aaron", "Heather", "约瑟", "Diane", "Henry", "朱莉", "Douglas", "乔伊斯",
        "Adam", "Victoria", "Peter", "Kelly", "Nathan", "克里斯蒂娜", "Zachary", "琼", "沃尔特", "Evelyn",
        "Kyle", "Lauren", "Harold", "朱迪思", "卡尔", "Olivia", "杰里米", "Frances", "Keith", "玛莎",
        "Roger", "谢丽尔", "Gerald", "梅根", "Ethan", "Andrea", "Arthur", "Hannah", "Terry", "Jacqueline",
        "基督教的", "Ann", "Sean", "Jean", "劳伦斯", "Alice", "Austin", "Kathryn", "乔", "Gloria",
        "Noah", "Teresa", "杰西", "Doris", "Albert", "Sara", "Bryan", "Janice", "Billy", "朱莉娅",
        "Bruce", "Marie", "Willie", "Madison", "乔丹", "Grace", "Dylan", "朱迪", "Alan", "Theresa",
        "Ralph", "Beverly", "Gabriel", "Denise", "Roy", "Marilyn", "胡安", "Amber", "Wayne", "丹妮尔",
        "Eugene", "Abigail", "Logan", "Brittany", "Randy", "Rose", "Louis", "Diana", "Russell", "Natalie",
        "Vincent", "Sophia", "Philip", "Alexis", "Bobby", "Lori", "Johnny", "Kayla", "Bradley", "Jane",
        "alivekiwi", "alpenglow", "améliered", "applelog", "applepie", "archeryant", "aromatic", "avalanche", "baconflute", "badminton",
        "bananafig", "banjosoda", "basketball", "batmircow", "batrednix", "beeorcus", "birdcarbon", "blackeye", "brandyleoi", "braveheart",
        "brightplum", "candycocoa", "candysalad", "casablanca", "catsupmilk", "cerespuppy", "cheesecorn", "chickencat", "chickenleg", "clefhaumea",
        "cocoaplum", "coffeerice", "cookiesfly", "croissant", "curlingneo", "钹", "deepimpact", "delphinus", "恶魔", "顽固分子",
        "笨蛋", "dolphinrye", "donutbush", "drumlincow", "eggplant", "eggyodabat", "farmland", "fencingrat", "flatpure", "fluteorgan",
        "flynixrat", "flynixwolf", "football", "foxbeach", "foxrelish", "gandalfneo", "giraffeegg", "glacierran", "glovecat", "goldfish",
        "grantorino", "gymnastics", "hambeerfog", "heatthekid", "helmetred", "highnoon", "hurricane", "icecream", "icestorm", "icetoadfly",
        "ikiruvega", "inception", "insighttea", "iok-1lemon", "judooyster", "kangaroo", "ketchuprye", "kidneycane", "lastrada", "lavaplanet",
        "legolaslog", "leoinixdog", "leoiviolin", "makemake", "maryandmax", "mavenfly", "mayonnaise", "mirguitar", "mirrosefig", "mirwall•e",
        "mooncereal", "muffinolaf", "muttonpig", "nectarine", "nestpear", "nixyojimbo", "novafigant", "oceanred", "okrastorm", "olafcatbee",
        "onionnet", "pancakes", "pastasmoke", "peaceful", "peanutsweb", "pegasusfox", "personafox", "pianostick", "piealamode", "pioneer10",
        "plutofog", "plutoskis", "ragingbull", "randerecho", "ratsnatch", "rearwindow", "redskisice", "reindeer", "rhinoceros", "rhythmeris",
        "rhythmroll", "riverpeas", "ryeblitzar", "ryebread", "ryecurling", "ryewheat", "saturnskat", "scarface", "scorpion", "sergue2neo",
        "切工", "sheepleoi", "snakeowl", "snowstorm", "softdrink", "soybeans", "standbyme", "stardust", "starship", "starwars",
        "styxpiered", "sunriseegg", "sunrisenix", "surfingnet", "swallowtea", "sweetrolls", "teapuckpig", "thehelpowl", "thething", "timonancha",
        "tornadorat", "tracksmars", "trailgoal", "venusrush", "virgowave", "voyager1", "voyager2", "webpersona", "whaleapple", "wheatbread",
        "whiplash", "wolverine", "woodedcat",
    };

    /// <summary>A uniformly drawn name; names may repeat within one table.</summary>
    public string GetName() => names[GameRandom.Range(0, names.Length)];
}
