/*
 * Turns the stored titles of a catalogue element into one reading: the object, colours, count,
 * finish and place their words name. Read runs ReadOne over each title that has text and merges
 * the results field by field, in the order given. ReadOne folds a title into plain tokens, then
 * runs Matches over the word tables and CountIn over the numbers. The tables are static and folded
 * by the same rules as the titles, so both sides compare as plain strings. Within one title an
 * array of used tokens passes from step to step, so the order of those steps shapes the result.
 */
using System.Globalization;
using System.Text;
using Velmora.Engine.Pictures;

namespace Velmora.Common.CataloguePictures;

/// <summary>What the words of an element's titles say: the object, its colours, how many, its material or finish.</summary>
/// <param name="Object">The key of the object the title names (see <see cref="TitleWords.Objects"/>), none when it names none.</param>
/// <param name="Colours">The keys of the colour words in title order, at most two.</param>
/// <param name="Tones">The colours those words name.</param>
/// <param name="Count">How many of the object the title names: a set's size, 3 for a plural, else 1.</param>
/// <param name="Finish">The key of the material or finish word, none when it names none.</param>
/// <param name="Place">The key of the place word (a background's scene), none when it names none.</param>
public sealed record TitleReading(string? Object, IReadOnlyList<string> Colours, IReadOnlyList<Rgba32> Tones, int Count, string? Finish, string? Place)
{
    /// <summary>
    /// The count is 1, not 0, so a reading that names nothing still stands for a single thing.
    /// Record equality compares the two lists by reference, so a reading with the same content need
    /// not equal this one; test the fields instead of comparing with None.
    /// </summary>
    public static TitleReading None { get; } = new(null, [], [], 1, null, null);
}

/// <summary>
/// The one table of the words that catalogue titles are read by, in the six stored languages (Spanish, English,
/// Portuguese, French, Italian, German), matched with accents folded: object nouns (singular and plural), colour
/// words, materials and finishes, counts and places. A title is read in its own language; the first title that names
/// something decides it, so an English title fills in only what the Spanish one leaves out.
/// </summary>
public static class TitleWords
{
    /// <summary>The languages of the stored titles, in the order remote records list them.</summary>
    public static readonly IReadOnlyList<string> Languages = ["es", "en", "pt", "fr", "it", "de"];

    /// <summary>One word of the table: its key, what it gives (an asset or a colour) and its forms by language.</summary>
    public sealed record Word(string Key, string Gives, IReadOnlyDictionary<string, string[]> Singular, IReadOnlyDictionary<string, string[]> Plural);

    // Forms are "singular;plural" lists split by "|"; a phrase is several words. German nouns are matched at the end
    // of a word too, since German joins them ("Stehtisch", "Ballonbogen").
    private static Word W(string key, string gives, string es, string en, string pt = "", string fr = "", string it = "", string de = "") =>
        new(key, gives, Forms(0, es, en, pt, fr, it, de), Forms(1, es, en, pt, fr, it, de));

    /// <summary>
    /// Object nouns and the picture each gets: an illustration of the shipped set, a vector drawing ("shape:"), a plant
    /// in a pot ("pot:" + illustration) or a table with something on it ("table:" + form [+ "+" illustration]).
    /// Longer phrases win over their words ("oso de peluche" over "oso"); each object has a picture of its own.
    /// </summary>
    public static readonly IReadOnlyList<Word> Objects =
    [
        // Seats: one picture each, since a stool, a pouf and an armchair are bought as different things.
        W("chair", "chair", "silla;sillas", "chair;chairs", "cadeira;cadeiras", "chaise;chaises", "sedia;sedie", "stuhl;stuhle"),
        W("armchair", "seat", "sillon;sillones", "armchair;armchairs", "poltrona;poltronas", "fauteuil;fauteuils", "poltrona;poltrone", "sessel;sessel"),
        W("throne", "shape:throne", "sillon trono|trono", "throne chair|throne", "trono", "trone", "trono", "thron"),
        W("stool", "shape:stool", "taburete;taburetes", "stool;stools", "banqueta;banquetas", "tabouret;tabourets", "sgabello;sgabelli", "hocker;hocker"),
        W("pouf", "shape:pouf", "puf;pufs", "pouf;poufs", "pufe;pufes", "pouf;poufs", "pouf", "pouf;poufs"),
        W("bench", "shape:bench", "banco;bancos", "bench;benches", "banco;bancos", "banc;bancs", "panca;panche", "bank;banke"),
        W("high-chair", "shape:high-chair", "trona;tronas", "high chair;high chairs", "cadeira alta", "chaise haute", "seggiolone", "hochstuhl"),
        W("sofa", "couch-and-lamp", "sofa;sofas", "sofa;sofas|couch", "sofa;sofas", "canape;canapes", "divano;divani", "sofa;sofas"),
        // Tables: the painter draws the table; what stands on it follows the "+".
        W("table", "table:rectangular", "mesa;mesas|mesa rectangular", "table;tables|rectangular table", "mesa;mesas", "table;tables", "tavolo;tavoli", "tisch;tische"),
        W("round-table", "table:round", "mesa redonda", "round table", "mesa redonda", "table ronde", "tavolo rotondo", "runder tisch"),
        W("high-table", "table:high", "mesa alta", "high table", "mesa alta", "mange debout|table haute", "tavolo alto", "stehtisch"),
        W("side-table", "table:side", "mesa auxiliar", "side table", "mesa auxiliar", "table d appoint", "tavolino", "beistelltisch"),
        W("picnic-table", "table:picnic", "mesa de picnic", "picnic table", "mesa de piquenique", "table de pique nique", "tavolo da picnic", "picknicktisch"),
        W("console", "table:console", "consola;consolas", "console table|console", "aparador", "console", "consolle", "konsole"),
        W("dessert-table", "table:round+cupcake", "mesa de postres", "dessert table", "mesa de doces", "table a desserts", "tavolo dei dolci", "desserttisch"),
        W("gift-table", "table:round+wrapped-gift", "mesa de regalos", "gift table", "mesa de presentes", "table des cadeaux", "tavolo dei regali", "geschenktisch"),
        W("tablecloth", "shape:tablecloth", "mantel;manteles", "tablecloth;tablecloths", "toalha de mesa", "nappe;nappes", "tovaglia;tovaglie", "tischdecke"),
        W("tray", "shape:tray", "bandeja;bandejas", "tray;trays", "bandeja;bandejas", "plateau;plateaux", "vassoio;vassoi", "tablett;tabletts"),
        W("tiered-tray", "shape:tiered-tray", "bandeja de pisos", "tiered tray", "bandeja de andares", "presentoir a etages", "alzata", "etagere"),
        W("shelf", "ladder", "estanteria;estanterias|estanteria escalera", "shelf;shelves|ladder shelf", "estante;estantes", "etagere echelle", "scaffale;scaffali", "leiterregal|regal"),
        W("screen", "shape:screen", "biombo;biombos", "screen;screens", "biombo", "paravent", "paravento", "paravent"),
        W("crate", "package", "caja de madera", "wooden crate|crate", "caixa de madeira", "caisse en bois", "cassetta di legno", "holzkiste"),
        W("basket", "basket", "cesta;cestas", "basket;baskets", "cesta;cestas", "panier;paniers", "cesto;cesti", "korb;korbe"),
        W("hat-box", "womans-hat", "sombrerera", "hat box", "chapeleira", "boite a chapeau", "cappelliera", "hutschachtel"),
        W("jar", "jar", "tarro;tarros|bombonera", "jar;jars|candy jar", "pote;potes", "bocal;bocaux", "barattolo;barattoli", "glas"),
        W("vase", "shape:vase+sheaf-of-rice", "jarron;jarrones|jarron con hierba de la pampa", "vase;vases", "vaso", "vase", "vaso", "vase"),
        W("easel", "framed-picture", "atril;atriles", "easel|sign easel", "cavalete", "chevalet", "cavalletto", "staffelei"),
        W("rug", "shape:carpet", "alfombra;alfombras", "rug;rugs|carpet", "tapete;tapetes", "tapis", "tappeto;tappeti", "teppich"),
        W("square-pedestal", "shape:square-pedestal", "pedestal cuadrado", "square pedestal", "pedestal quadrado", "piedestal carre", "piedistallo quadrato", "quadratisches podest"),
        W("pedestal", "shape:pedestal", "pedestal;pedestales", "pedestal;pedestals", "pedestal", "piedestal", "piedistallo", "podest"),
        W("cylinder", "shape:pedestal", "cilindro;cilindros", "cylinder;cylinders|plinth cylinder;plinth cylinders", "cilindro;cilindros", "cylindre;cylindres", "cilindro;cilindri", "zylinder"),
        W("roman-column", "shape:roman-column", "columna romana", "roman column", "coluna romana", "colonne romaine", "colonna romana", "romische saule"),
        W("base", "shape:base", "base;bases", "base;bases", "base", "base;socle", "base", "sockel"),
        W("stand", "shape:stand", "soporte;soportes", "stand;stands", "suporte", "support", "supporto", "stander"),
        W("cake-stand", "shape:cake-stand", "soporte para pastel", "cake stand", "suporte para bolo", "presentoir a gateau", "alzata per torta", "tortenstander"),
        W("weight", "shape:weight", "peso para globos|peso", "balloon weight|weight", "peso", "poids", "peso", "gewicht"),
        // Lights.
        W("paper-lantern", "red-paper-lantern", "farolillo;farolillos", "paper lantern;paper lanterns", "lanterna de papel", "lanterne en papier", "lanterna di carta", "papierlaterne"),
        W("lantern", "shape:lantern", "farol;faroles", "lantern;lanterns", "lanterna", "lanterne", "lanterna", "laterne"),
        W("table-lamp", "shape:table-lamp", "lampara de mesa", "table lamp", "candeeiro de mesa", "lampe de table", "lampada da tavolo", "tischlampe"),
        W("floor-lamp", "shape:floor-lamp", "lampara de pie", "floor lamp", "candeeiro de pe", "lampadaire", "lampada da terra", "stehlampe"),
        W("bulbs", "light-bulb", "bombilla;bombillas", "bulb;bulbs", "lampada", "ampoule", "lampadina", "gluhbirne"),
        W("candelabra", "shape:candelabra", "candelabro;candelabros", "candelabra", "candelabro", "candelabre", "candelabro", "kandelaber"),
        W("candle", "candle", "vela;velas", "candle;candles", "vela;velas", "bougie;bougies", "candela;candele", "kerze;kerzen"),
        W("spotlight", "flashlight", "foco;focos", "spotlight;spotlights", "holofote", "projecteur", "faretto", "strahler"),
        W("led-strip", "shape:led-strip", "tiras led|tira led", "led strips|led strip", "fita led", "ruban led", "striscia led", "led streifen"),
        W("fairy-lights", "shape:fairy-lights", "guirnalda de luces", "fairy lights", "cordao de luzes", "guirlande lumineuse", "lucine", "lichterkette"),
        W("light-curtain", "shape:light-curtain", "cortina de luces", "light curtain", "cortina de luzes", "rideau lumineux", "tenda luminosa", "lichtervorhang"),
        W("mirror-ball", "mirror-ball", "bola de espejos", "mirror ball", "bola de espelhos", "boule a facettes", "palla stroboscopica", "discokugel"),
        // Bunting and banners.
        W("bunting", "shape:bunting", "banderin|banderines", "bunting", "bandeirinhas", "fanions", "bandierine", "wimpelkette"),
        W("banner", "shape:banner", "pancarta;pancartas", "banner;banners", "faixa", "banniere", "striscione", "banner"),
        W("tassels", "shape:tassels", "guirnalda de borlas|borla;borlas", "tassel garland|tassel;tassels", "borlas", "pompons", "nappine", "quasten"),
        W("letter-cubes", "shape:letter-cubes", "cubos de letras", "letter cubes", "cubos de letras", "cubes lettres", "cubi lettere", "buchstabenwurfel"),
        // Cakes and sweets: a cake, a cupcake and a doughnut are each their own picture.
        W("birthday-cake", "birthday-cake", "pastel de cumpleanos;pasteles de cumpleanos", "birthday cake;birthday cakes", "bolo de aniversario", "gateau d anniversaire", "torta di compleanno", "geburtstagskuchen|geburtstagstorte"),
        W("cake", "shortcake", "tarta;tartas", "cake;cakes", "bolo;bolos", "gateau;gateaux", "torta;torte", "kuchen|torte"),
        W("tiered-cake", "shape:tiered-cake", "pastel de tres pisos|tarta de boda", "three tier cake|wedding cake", "bolo de casamento", "piece montee", "torta nuziale", "hochzeitstorte"),
        W("fruit-tart", "shape:fruit-tart", "tarta de frutas", "fruit tart", "torta de frutas", "tarte aux fruits", "crostata di frutta", "obsttorte"),
        W("number-cake", "shape:number-cake", "tarta de numero", "number cake", "bolo de numero", "number cake", "torta numero", "zahlentorte"),
        W("naked-cake", "shape:naked-cake", "tarta desnuda", "naked cake", "naked cake", "naked cake", "naked cake", "naked cake"),
        W("cupcake", "cupcake", "cupcake;cupcakes|magdalena;magdalenas", "cupcake;cupcakes", "cupcake;cupcakes", "cupcake;cupcakes", "cupcake;cupcakes", "cupcake;cupcakes"),
        W("doughnut", "doughnut", "donut;donuts|rosquilla;rosquillas", "doughnut;doughnuts|donut;donuts", "donut;donuts", "beignet;beignets|donut;donuts", "ciambella;ciambelle", "donut;donuts"),
        W("macaron", "shape:macaron", "macaron;macarons", "macaron;macarons", "macaron;macarons", "macaron;macarons", "macaron;macarons", "macaron;macarons"),
        W("macaron-tower", "shape:macaron-tower", "torre de macarons", "macaron tower", "torre de macarons", "tour de macarons", "torre di macarons", "macaronturm"),
        W("cookie", "cookie", "galleta;galletas", "cookie;cookies", "biscoito;biscoitos", "biscuit;biscuits", "biscotto;biscotti", "keks;kekse"),
        W("lollipop", "lollipop", "piruleta;piruletas", "lollipop;lollipops", "pirulito;pirulitos", "sucette;sucettes", "lecca lecca", "lutscher"),
        W("cake-pops", "shape:cake-pops", "cake pops", "cake pops", "cake pops", "cake pops", "cake pops", "cake pops"),
        W("marshmallow", "candy", "nube de azucar;nubes de azucar", "marshmallow;marshmallows", "marshmallow", "guimauve;guimauves", "marshmallow", "marshmallow"),
        W("cotton-candy", "shape:cotton-candy", "algodon de azucar", "cotton candy", "algodao doce", "barbe a papa", "zucchero filato", "zuckerwatte"),
        W("chocolates", "shape:tray+chocolate-bar", "bandeja de bombones|bombon;bombones", "chocolate tray|chocolates", "bombons", "chocolats", "cioccolatini", "pralinen"),
        W("chocolate-fountain", "chocolate-bar", "fuente de chocolate", "chocolate fountain", "fonte de chocolate", "fontaine a chocolat", "fontana di cioccolato", "schokoladenbrunnen"),
        W("drink-dispenser", "shape:dispenser", "dispensador de bebidas|dispensador", "drink dispenser", "dispensador de bebidas", "fontaine a boissons", "dispenser di bevande", "getrankespender"),
        W("bar-cart", "shape:bar-cart", "carrito de bar", "bar cart", "carrinho de bar", "chariot de bar", "carrello bar", "barwagen"),
        W("cups", "cup-with-straw", "vaso;vasos", "cup;cups", "copo;copos", "gobelet;gobelets", "bicchiere;bicchieri", "becher"),
        W("plates", "fork-and-knife-with-plate", "plato;platos", "plate;plates", "prato;pratos", "assiette;assiettes", "piatto;piatti", "teller"),
        W("cutlery", "fork-and-knife", "cubiertos", "cutlery", "talheres", "couverts", "posate", "besteck"),
        W("napkins", "shape:napkins", "servilleta|servilletas", "napkin|napkins", "guardanapo;guardanapos", "serviette;serviettes", "tovagliolo;tovaglioli", "serviette;servietten"),
        W("pinata", "shape:pinata", "pinata;pinatas", "pinata;pinatas", "pinata", "pinata", "pentolaccia", "pinata"),
        W("gift", "wrapped-gift", "caja de regalo;cajas de regalo|regalo;regalos", "gift box;gift boxes|gift;gifts", "caixa de presente|presente;presentes", "boite cadeau|cadeau;cadeaux", "scatola regalo|regalo;regali", "geschenkbox|geschenk;geschenke"),
        W("surprise-box", "wrapped-gift+balloon", "caja sorpresa", "surprise box", "caixa surpresa", "boite surprise", "scatola sorpresa", "uberraschungsbox"),
        W("gift-bags", "shopping-bags", "bolsa de regalo;bolsas de regalo", "gift bag;gift bags", "sacola de presente", "sac cadeau", "sacchetto regalo", "geschenktute"),
        // Toys and plush animals.
        W("teddy", "teddy-bear", "oso de peluche;osos de peluche|oso;osos", "teddy bear;teddy bears", "urso de pelucia", "ours en peluche", "orsacchiotto", "teddybar"),
        W("bunny", "rabbit-face", "conejo;conejos", "bunny;bunnies|rabbit", "coelho", "lapin", "coniglio", "hase"),
        W("elephant", "elephant", "elefante", "elephant", "elefante", "elephant", "elefante", "elefant"),
        W("giraffe", "giraffe", "jirafa", "giraffe", "girafa", "girafe", "giraffa", "giraffe"),
        W("lion", "lion", "leon", "lion", "leao", "lion", "leone", "lowe"),
        W("unicorn", "unicorn", "unicornio", "unicorn", "unicornio", "licorne", "unicorno", "einhorn"),
        W("dinosaur", "sauropod", "dinosaurio", "dinosaur", "dinossauro", "dinosaure", "dinosauro", "dinosaurier"),
        W("panda", "panda", "panda", "panda", "panda", "panda", "panda", "panda"),
        W("penguin", "penguin", "pinguino", "penguin", "pinguim", "pingouin", "pinguino", "pinguin"),
        W("monkey", "monkey", "mono", "monkey", "macaco", "singe", "scimmia", "affe"),
        W("koala", "koala", "koala", "koala", "coala", "koala", "koala", "koala"),
        W("fox", "fox", "zorro", "fox", "raposa", "renard", "volpe", "fuchs"),
        W("owl", "owl", "buho", "owl", "coruja", "hibou", "gufo", "eule"),
        W("rocking-horse", "carousel-horse", "caballito balancin|caballito", "rocking horse", "cavalinho de balanco", "cheval a bascule", "cavallo a dondolo", "schaukelpferd"),
        W("doll", "nesting-dolls", "muneca;munecas", "doll;dolls|rag doll", "boneca", "poupee", "bambola", "puppe"),
        W("train", "locomotive", "tren", "train|toy train", "trem", "train", "treno", "zug|eisenbahn"),
        W("blocks", "puzzle-piece", "bloques de construccion|bloques", "building blocks", "blocos de montar", "cubes de construction", "mattoncini", "bausteine"),
        // Flowers and plants: a potted plant is the illustration over a drawn pot.
        W("rose", "rose", "rosa;rosas|ramo de rosas", "rose;roses|bouquet of roses", "rosa;rosas", "rose;roses", "rosa;rose", "rose;rosen"),
        W("sunflower", "sunflower", "girasol;girasoles", "sunflower;sunflowers", "girassol;girassois", "tournesol;tournesols", "girasole;girasoli", "sonnenblume;sonnenblumen"),
        W("tulip", "tulip", "tulipan;tulipanes", "tulip;tulips", "tulipa;tulipas", "tulipe;tulipes", "tulipano;tulipani", "tulpe;tulpen"),
        W("daisy", "blossom", "margarita;margaritas", "daisy;daisies", "margarida;margaridas", "marguerite;marguerites", "margherita;margherite", "ganseblumchen"),
        W("hydrangea", "shape:hydrangea", "hortensia;hortensias|arreglo de hortensias", "hydrangea;hydrangeas", "hortensia;hortensias", "hortensia;hortensias", "ortensia;ortensie", "hortensie;hortensien"),
        W("peony", "hibiscus", "peonia;peonias|arreglo de peonias", "peony;peonies", "peonia;peonias", "pivoine;pivoines", "peonia;peonie", "pfingstrose;pfingstrosen"),
        W("orchid", "pot:blossom", "orquidea;orquideas", "orchid;orchids", "orquidea", "orchidee", "orchidea", "orchidee"),
        W("lavender", "pot:hyacinth", "lavanda", "lavender", "lavanda", "lavande", "lavanda", "lavendel"),
        W("baby-breath", "white-flower", "gypsophila|ramo de gypsophila", "baby s breath|gypsophila", "gipsofila", "gypsophile", "gipsofila", "schleierkraut"),
        W("bird-of-paradise", "shape:bird-of-paradise", "ave del paraiso", "bird of paradise", "ave do paraiso", "oiseau de paradis", "sterlizia", "paradiesvogelblume"),
        W("flowers", "bouquet", "flor;flores|ramo;ramos", "flower;flowers|bouquet", "flor;flores", "fleur;fleurs", "fiore;fiori", "blume;blumen"),
        W("wreath", "shape:wreath", "corona de flores", "flower wreath|wreath", "coroa de flores", "couronne de fleurs", "corona di fiori", "blumenkranz"),
        W("planter", "shape:planter", "jardinera;jardineras", "planter;planters|flower planter", "floreira", "jardiniere", "fioriera", "blumenkasten"),
        W("cherry-tree", "cherry-blossom", "arbol de cerezo|cerezo", "cherry blossom tree|cherry tree", "cerejeira", "cerisier", "ciliegio", "kirschbaum"),
        W("tree", "deciduous-tree", "arbol;arboles", "tree;trees", "arvore", "arbre", "albero", "baum"),
        W("palm", "pot:palm-tree", "palmera;palmeras|palmera kentia", "palm;palms|kentia palm", "palmeira", "palmier", "palma", "palme"),
        W("palm-leaves", "leafy-green", "hojas de palmera", "palm leaves", "folhas de palmeira", "feuilles de palmier", "foglie di palma", "palmblatter"),
        W("monstera", "potted-plant", "monstera", "monstera", "monstera", "monstera", "monstera", "monstera"),
        W("fern", "pot:herb", "helecho;helechos", "fern;ferns", "samambaia", "fougere", "felce", "farn"),
        W("olive", "pot:evergreen-tree", "olivo;olivos", "olive tree", "oliveira", "olivier", "olivo", "olivenbaum"),
        W("ficus", "pot:deciduous-tree", "ficus", "ficus", "ficus", "ficus", "ficus", "ficus"),
        W("bamboo", "pot:tanabata-tree", "bambu", "bamboo", "bambu", "bambou", "bambu", "bambus"),
        W("bonsai", "shape:bonsai", "bonsai", "bonsai", "bonsai", "bonsai", "bonsai", "bonsai"),
        W("succulent", "cactus", "suculenta;suculentas", "succulent;succulents", "suculenta;suculentas", "succulente;succulentes", "succulenta;succulente", "sukkulente;sukkulenten"),
        W("cactus", "cactus", "cactus", "cactus", "cacto", "cactus", "cactus", "kaktus"),
        W("eucalyptus", "herb", "eucalipto|ramas de eucalipto", "eucalyptus|eucalyptus branches", "eucalipto", "eucalyptus", "eucalipto", "eukalyptus"),
        W("ivy", "leaf-fluttering-in-wind", "hiedra", "ivy", "hera", "lierre", "edera", "efeu"),
        W("boxwood-ball", "shape:boxwood-ball", "bola de boj", "boxwood ball", "bola de buxo", "boule de buis", "sfera di bosso", "buchskugel"),
        W("hedge", "shape:hedge", "seto;setos", "hedge;hedges", "sebe", "haie", "siepe", "hecke"),
        W("pampas", "sheaf-of-rice", "hierba de la pampa", "pampas grass", "capim dos pampas", "herbe de la pampa", "erba della pampa", "pampasgras"),
        W("potted-plant", "potted-plant", "maceta;macetas", "potted plant|pot", "vaso de planta", "plante en pot", "vaso", "topfpflanze"),
        W("coming-soon", "hourglass-not-done", "proximamente", "coming soon", "em breve", "bientot", "prossimamente", "demnachst"),
    ];

    /// <summary>Colour words and the colour each names; in a title they tint the picture, two of them give two tones.</summary>
    public static readonly IReadOnlyList<Word> Colours =
    [
        W("light-red", "#FF6F6F", "rojo claro|roja clara", "light red", "vermelho claro", "rouge clair", "rosso chiaro", "hellrot"),
        W("light-pink", "#FFC7DD", "rosa claro|rosa clara", "light pink", "rosa claro", "rose clair", "rosa chiaro", "hellrosa"),
        W("light-purple", "#C39BDF", "morado claro|morada clara", "light purple", "roxo claro", "violet clair", "viola chiaro", "helllila"),
        W("light-blue", "#9CCBF2", "azul claro", "light blue", "azul claro", "bleu clair", "azzurro chiaro", "hellblau"),
        W("light-green", "#A8E29B", "verde claro", "light green", "verde claro", "vert clair", "verde chiaro", "hellgrun"),
        W("light-yellow", "#FFF08A", "amarillo claro|amarilla clara", "light yellow", "amarelo claro", "jaune clair", "giallo chiaro", "hellgelb"),
        W("light-orange", "#FFC07A", "naranja claro", "light orange", "laranja claro", "orange clair", "arancione chiaro", "hellorange"),
        W("pastel-pink", "#FFC2D1", "rosa pastel", "pastel pink", "rosa pastel", "rose pastel", "rosa pastello", "pastellrosa"),
        W("sky-blue", "#63B8FF", "azul cielo|celeste", "sky blue", "azul celeste|celeste", "bleu ciel", "celeste|azzurro cielo", "himmelblau"),
        W("midnight-blue", "#1B2A5A", "azul medianoche|azul marino", "midnight blue|navy blue|navy", "azul marinho", "bleu nuit|bleu marine", "blu notte", "mitternachtsblau|marineblau"),
        W("lime", "#A8E04A", "verde lima", "lime green|lime", "verde lima", "vert citron", "verde lime", "limettengrun"),
        W("dark-grey", "#555050", "gris oscuro", "dark grey|dark gray", "cinza escuro", "gris fonce", "grigio scuro", "dunkelgrau"),
        W("pearl-grey", "#C9CDD2", "gris perla", "pearl grey", "cinza perola", "gris perle", "grigio perla", "perlgrau"),
        W("pearl-white", "#EEF0F2", "blanco perla", "pearl white", "branco perola", "blanc nacre", "bianco perla", "perlweiss"),
        W("rose-gold", "#E2A68F", "oro rosa|rosa oro", "rose gold", "ouro rose", "or rose", "oro rosa", "roségold|rosegold"),
        W("red", "#E3262B", "rojo;rojos|roja;rojas", "red", "vermelho|vermelha", "rouge", "rosso|rossa|rossi|rosse", "rot|rote|roter|rotes|roten"),
        W("pink", "#F59AC0", "rosa;rosas", "pink", "rosa", "rose", "rosa", "rosa"),
        W("fuchsia", "#E62E9A", "fucsia", "fuchsia", "fucsia|fucsia", "fuchsia", "fucsia", "fuchsia|pink"),
        W("purple", "#8E44AD", "morado;morados|morada;moradas|purpura", "purple", "roxo|roxa", "violet|violette", "viola", "lila|violett"),
        W("lilac", "#C8A2D8", "lila|lavanda", "lilac|lavender", "lilas", "lilas", "lilla", "flieder"),
        W("violet", "#8F5FD0", "violeta", "violet", "violeta", "mauve", "violetto", "veilchenblau"),
        W("blue", "#2F6FD6", "azul;azules", "blue", "azul", "bleu|bleue", "blu|azzurro|azzurra", "blau|blaue|blauer|blaues|blauen"),
        W("turquoise", "#30CFC5", "turquesa", "turquoise|teal", "turquesa", "turquoise", "turchese", "turkis"),
        W("green", "#3FAE49", "verde;verdes", "green", "verde", "vert|verte", "verde", "grun|grune|gruner|grunes|grunen"),
        W("mint", "#98E0C0", "menta", "mint", "menta", "menthe", "menta", "mint"),
        W("yellow", "#FFD93B", "amarillo;amarillos|amarilla;amarillas", "yellow", "amarelo|amarela", "jaune", "giallo|gialla", "gelb|gelbe|gelber|gelbes"),
        W("lemon", "#F2E85C", "limon", "lemon", "limao", "citron", "limone", "zitronengelb|zitrone"),
        W("orange", "#F39224", "naranja", "orange", "laranja", "orange", "arancione|arancio", "orange"),
        W("coral", "#FF7F6E", "coral", "coral", "coral", "corail", "corallo", "koralle"),
        W("peach", "#FFB38A", "melocoton", "peach", "pessego", "peche", "pesca", "pfirsich"),
        W("honey", "#E0A030", "miel", "honey", "mel", "miel", "miele", "honiggelb|honig"),
        W("white", "#F4F4F4", "blanco;blancos|blanca;blancas", "white", "branco|branca", "blanc|blanche|blancs|blanches", "bianco|bianca", "weiss|weisse|weisser|weisses"),
        W("black", "#2B2B2B", "negro;negros|negra;negras", "black", "preto|preta", "noir|noire", "nero|nera", "schwarz|schwarze|schwarzer"),
        W("grey", "#9A9A9A", "gris;grises", "grey|gray", "cinza", "gris|grise", "grigio|grigia", "grau|graue"),
        W("gold", "#D4AF37", "dorado;dorados|dorada;doradas|oro", "gold|golden", "dourado|dourada|ouro", "dore|doree|dores|dorees|or", "dorato|dorata|oro", "gold|goldene|goldener|golden"),
        W("silver", "#C0C4CC", "plateado;plateados|plateada;plateadas|plata", "silver", "prateado|prateada|prata", "argente|argentee|argent", "argento|argentato", "silber|silberne"),
        W("bronze", "#B0774B", "bronce", "bronze", "bronze", "bronze", "bronzo", "bronze"),
        W("brown", "#8B5A2B", "marron;marrones|cafe|chocolate", "brown|coffee|chocolate", "marrom|castanho", "marron|brun", "marrone", "braun|braune"),
        W("beige", "#E8D8B8", "beige|crema|arena", "beige|cream|sand", "bege", "beige", "beige", "beige"),
        W("clear", "#E8F4FA", "transparente", "clear|transparent", "transparente", "transparent", "trasparente", "transparent"),
        W("grass", "#4CAF50", "cesped", "grass", "grama", "gazon", "erba", "gras|rasen"),
        W("rainbow", "#F7C6E8", "arcoiris|multicolor", "rainbow|multicolour|multicolor", "arco iris", "arc en ciel", "arcobaleno", "regenbogen"),
    ];

    /// <summary>
    /// Materials and finishes. Without a colour word they give the object its tone (wood, marble, mirror); with one they
    /// change the look only where the drawing has one (chrome balloons, neon).
    /// </summary>
    public static readonly IReadOnlyList<Word> Finishes =
    [
        W("metallic", "#C0C4CC", "metalico|metalica|metal", "metallic|metal", "metalico|metalizado", "metallise|metal", "metallizzato|metallo", "metallic|metall"),
        W("matte", "", "mate", "matte|matt", "fosco", "mat", "opaco", "matt"),
        W("chrome", "", "cromado|cromo", "chrome", "cromado", "chrome", "cromato", "chrom"),
        W("neon", "", "neon", "neon", "neon", "neon", "neon", "neon"),
        W("paper", "", "papel", "paper", "papel", "papier", "carta", "papier"),
        W("wood", "#A87448", "madera|pales|rattan|ratan|mimbre", "wooden|wood|pallet|rattan|wicker", "madeira", "bois", "legno", "holz"),
        W("marble", "#ECEAE6", "marmol", "marble", "marmore", "marbre", "marmo", "marmor"),
        W("mirror", "#C8D2DC", "espejo", "mirror", "espelho", "miroir", "specchio", "spiegel"),
        W("acrylic", "#E8F4FA", "acrilico", "acrylic", "acrilico", "acrylique", "acrilico", "acryl"),
        W("velvet", "", "terciopelo", "velvet", "veludo", "velours", "velluto", "samt"),
        W("fabric", "", "tela|encaje|arpillera", "fabric|lace|burlap", "tecido|renda", "tissu|dentelle", "tessuto|pizzo", "stoff|spitze"),
        W("plush", "", "peluche", "plush", "pelucia", "peluche", "peluche", "plusch"),
        W("foil", "", "foil", "foil", "foil", "aluminium", "foil", "folie"),
        W("holographic", "", "holografico|holografica", "holographic", "holografico", "holographique", "olografico", "holografisch"),
    ];

    /// <summary>Place words of backgrounds, each with its own scene.</summary>
    public static readonly IReadOnlyList<Word> Places =
    [
        W("beach", "beach", "playa", "beach", "praia", "plage", "spiaggia", "strand"),
        W("garden", "garden", "jardin", "garden", "jardim", "jardin", "giardino", "garten"),
        W("terrace", "terrace", "terraza", "terrace", "terraco", "terrasse", "terrazza", "terrasse"),
        W("patio", "patio", "patio|patio andaluz", "courtyard|patio", "patio", "patio|cour", "cortile", "innenhof"),
        W("ballroom", "ballroom", "salon de baile", "ballroom", "salao de baile", "salle de bal", "sala da ballo", "ballsaal"),
        W("event-hall", "event-hall", "salon de eventos", "event hall", "salao de eventos", "salle des fetes", "sala eventi", "festsaal"),
        W("living-room", "living-room", "salon", "living room", "sala de estar", "salon", "soggiorno", "wohnzimmer"),
        W("kitchen", "kitchen", "cocina", "kitchen", "cozinha", "cuisine", "cucina", "kuche"),
        W("studio", "studio", "estudio", "studio", "estudio", "studio", "studio", "studio"),
        W("brick", "brick", "ladrillo", "brick", "tijolo", "brique", "mattoni", "ziegel"),
        W("wood-wall", "wood", "pared de madera", "wooden wall", "parede de madeira", "mur en bois", "parete di legno", "holzwand"),
    ];

    /// <summary>The words that name a set before its size ("juego de 3", "set of 3", "lot de 3").</summary>
    private static readonly string[] SetWords = ["juego", "set", "lote", "conjunto", "kit", "lot", "pack", "satz", "pacote"];

    /// <summary>Lower case, accents folded, ß as ss, anything but letters and digits a space, single spaces.</summary>
    public static string Fold(string? text)
    {
        // Null, empty and blank text all fold to an empty string. ReadOne then has no tokens and
        // finds nothing, and IsColourOrFinish answers false, because Forms stores no empty form
        // that could equal it.
        if (string.IsNullOrWhiteSpace(text))
        {
            return "";
        }
        var builder = new StringBuilder(text.Length);
        // The ß is replaced by hand because it has no decomposition, while FormD splits an
        // accented letter into its base letter and a separate mark: "ü" becomes "u" plus the mark.
        // Lower casing comes first, so the replacement and the tables deal with small letters
        // only. A letter that does not decompose, such as "ø", passes through unchanged.
        foreach (var c in text.ToLowerInvariant().Replace("ß", "ss", StringComparison.Ordinal).Normalize(NormalizationForm.FormD))
        {
            var category = CharUnicodeInfo.GetUnicodeCategory(c);
            // The mark has to be skipped here, not left to the line that writes spaces. A
            // combining mark is neither letter nor digit, so it would become a space and cut the
            // word in two: "jarrón" would fold to "jarro n" instead of "jarron" and match no form.
            if (category == UnicodeCategory.NonSpacingMark)
            {
                continue;
            }
            // Punctuation becomes a space instead of vanishing, so the parts around it stay
            // separate words. "Gâteau d'anniversaire" folds to "gateau d anniversaire", which is
            // how the table spells that phrase, and "3er-Set" gives the two tokens that CountIn
            // looks for.
            builder.Append(char.IsLetterOrDigit(c) ? c : ' ');
        }
        // Splitting and joining again removes leading, trailing and repeated spaces. Matches
        // depends on this: it splits the stored forms on a single space without dropping empty
        // entries, so a double space would add an empty word that no token equals.
        return string.Join(' ', builder.ToString().Split(' ', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>Reads the titles, the most trusted first (each with its language): the first that names a thing gives it.</summary>
    public static TitleReading Read(IReadOnlyList<(string Language, string Text)> titles)
    {
        // A null list is a caller's error and throws, while an empty list or one with only blank
        // texts is ordinary input and gives None.
        ArgumentNullException.ThrowIfNull(titles);
        // Each title with text is read once, whether or not an earlier one has already named
        // something, since any field may have to come from a later title. The list keeps the
        // caller's order, and that order is the only ranking used below: no language is preferred
        // here.
        var readings = titles.Where(t => !string.IsNullOrWhiteSpace(t.Text)).Select(t => ReadOne(t.Language, t.Text)).ToList();
        if (readings.Count == 0)
        {
            return TitleReading.None;
        }
        // Colours and Tones are parallel lists, so both come from the same title, the first that
        // names any colour. Picking them separately, or joining the colours of several titles,
        // would repeat one colour in two languages or pair a key with the wrong tone.
        var withColour = readings.FirstOrDefault(r => r.Colours.Count > 0);
        // Each field is settled on its own, so one result can mix titles. With "Silla" in Spanish
        // and then "White chairs" in English, the object is the chair of the first title, the
        // colour is white from the second, and the count is 3, since the first title's count of 1
        // is treated as no count given.
        return new TitleReading(
            readings.Select(r => r.Object).FirstOrDefault(o => o is not null),
            withColour?.Colours ?? [],
            withColour?.Tones ?? [],
            readings.Select(r => r.Count).FirstOrDefault(c => c > 1, 1),
            readings.Select(r => r.Finish).FirstOrDefault(f => f is not null),
            readings.Select(r => r.Place).FirstOrDefault(p => p is not null));
    }

    /// <summary>Reads one title in its language.</summary>
    public static TitleReading ReadOne(string language, string title)
    {
        // The title goes through the same folding as the table forms, so tokens and forms can be
        // compared directly. The language must be one of the lower case codes in Languages:
        // another code finds no form in any table, and only a set's size can still be read.
        var tokens = Fold(title).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Colour phrases of two words and more go first, so "rosa pastel" stays a colour and no "pastel" (cake).
        var used = new bool[tokens.Length];
        // This call also marks the tokens of the phrases it finds as used, so the object search
        // below cannot take them. In "Mesa rosa pastel" the tokens 1 and 2 become pastel pink
        // here, and "rosa" is then no candidate for the flower.
        var phrases = Matches(Colours, language, tokens, used, minWords: 2);
        // A word that is both a noun and a colour ("rosa") is the object only where a noun stands: first or after a
        // preposition in Spanish ("Rosa", "Muro de rosas rosas" is a wall of roses, pink, but "Oso de peluche rosa" a pink
        // teddy), last or before a preposition in English and German ("Lavender latex balloon" is a lilac balloon).
        var headLast = language is "en" or "de";
        // Matches marks all it finds, even nouns this filter then rejects, so it works on a copy
        // of the array. In "Oso de peluche rosa" the phrase takes tokens 0 to 2 and "rosa" at 3
        // matches the rose; being a colour word that is neither first nor behind a preposition, it
        // is dropped and stays free for the colour search, which reads pink. Phrases and words
        // that are no colour always pass. The tests for first and last place come before the look
        // at the neighbour, which keeps the index inside the array.
        var found = Matches(Objects, language, tokens, (bool[])used.Clone())
            .Where(f => f.Length > 1 || !IsColourWord(tokens[f.Start], language)
                || (headLast ? f.Start == tokens.Length - 1 || Prepositions.Contains(tokens[f.Start + 1]) : f.Start == 0 || Prepositions.Contains(tokens[f.Start - 1])))
            .ToList();
        // The head noun comes first in Spanish, French, Italian and Portuguese ("bandeja de bombones"); in English it
        // is the last before a preposition ("chocolate tray", "vase with pampas grass"), and in German the last.
        (Word Word, int Start, int Length, bool Plural)? head = null;
        // MinBy and MaxBy throw on an empty sequence of value tuples, hence this test; without a
        // noun the head stays null and the reading has no object. Two finds never share a start,
        // because Matches gives each token to one find only, so the choice below has no ties.
        if (found.Count > 0)
        {
            if (language == "en")
            {
                // The index is that of the first such word in the title, or -1 when there is none,
                // in which case all nouns found count as standing before it.
                var cut = Array.FindIndex(tokens, t => t is "with" or "of" or "for" or "in" or "on");
                var before = found.Where(f => cut < 0 || f.Start < cut).ToList();
                // The last noun ahead of the preposition is the thing itself: "Vase with pampas
                // grass" has its cut at 1, which leaves only the vase. When nothing stands ahead
                // of it, the first noun after it is taken: in "Set of 3 vases" the cut is 1, "set"
                // is no noun of the table, and the vase at 3 becomes the head.
                head = before.Count > 0 ? before.MaxBy(f => f.Start) : found.MinBy(f => f.Start);
            }
            else
            {
                // Position alone decides here, not how long the phrase is. In "Mesa redonda con
                // jarrón" the round table starts at 0 and the vase at 3, so the smaller start
                // gives the table. The other nouns found are left out of the reading, though their
                // words are still marked as used below.
                head = language == "de" ? found.MaxBy(f => f.Start) : found.MinBy(f => f.Start);
            }
        }
        // Every noun found is no colour: "Vase with pampas grass" names no green.
        foreach (var noun in found)
        {
            for (var k = 0; k < noun.Length; k++)
            {
                // Now the real array is marked, but only for the nouns that passed the filter.
                // This has to come before the colour and finish searches: otherwise "grass" in
                // "pampas grass" would be read as a green, and "madera" in "Caja de madera" as a
                // wood finish on top of the crate.
                used[noun.Start + k] = true;
            }
        }
        // The phrases found earlier are joined with what the words still free give, then put back
        // in title order, as Matches returns them longest first. Repeats go before the cut to two,
        // so a colour named twice does not use up both places: "rojo, rojo y blanco" gives red and
        // white. This search marks its words too, so a word read as a colour cannot be read as a
        // finish afterwards.
        var colours = phrases.Concat(Matches(Colours, language, tokens, used)).OrderBy(c => c.Start).Select(c => c.Word).DistinctBy(c => c.Key).Take(2).ToList();
        // Only words that neither a noun nor a colour has claimed can name the finish, and the
        // first in the title wins. "Mesa de madera" gives the table and wood, since only "mesa" is
        // claimed, while the plush toy "oso de peluche" gives no finish, its last word being part
        // of the noun.
        var finish = Matches(Finishes, language, tokens, used).OrderBy(f => f.Start).Select(f => f.Word.Key).FirstOrDefault();
        // Places start from a fresh array, so words already claimed count again: "madera" may be
        // read as a finish and still belong to "pared de madera". The longest phrase wins here,
        // not the first one: "Jardín con pared de madera" gives the wooden wall with three words
        // over the garden with one. The key is returned, which can differ from what the word gives
        // ("wood-wall" gives "wood").
        var place = Matches(Places, language, tokens, new bool[tokens.Length]).OrderByDescending(p => p.Length).Select(p => p.Word.Key).FirstOrDefault();
        var count = CountIn(tokens);
        // A count of 1 means that CountIn found no size, as it accepts none below 2, so a size
        // written in the title beats the plural: "Mesas" gives 3, but "Set of 5 vases" stays at 5.
        // Only the head noun's plural matters; "Mesa con velas" stays at 1. The pattern is also
        // false when there is no head.
        if (count == 1 && head is { Plural: true })
        {
            // A plural names a few: they are shown as three.
            count = 3;
        }
        // Keys and tones are built from the same list, so equal indexes belong to the same colour
        // word. The value is taken without a check: each row of Colours must give a hex colour
        // that TryHex can parse, or any title naming that colour would throw here.
        return new TitleReading(head?.Word.Key, [.. colours.Select(c => c.Key)], [.. colours.Select(c => PictureRules.TryHex(c.Gives)!.Value)], count, finish, place);
    }

    /// <summary>The word of the table by key.</summary>
    public static Word? Find(IReadOnlyList<Word> table, string? key) => key is null ? null : table.FirstOrDefault(w => w.Key == key);

    /// <summary>The colour a colour key names.</summary>
    public static Rgba32? ColourOf(string key) => Find(Colours, key) is { } word ? PictureRules.TryHex(word.Gives) : null;

    // A set's size: "juego de 3", "set of 3", "3er set", "x3"; sizes 2 to 12 only, so a "34" inch balloon is no set.
    private static int CountIn(string[] tokens)
    {
        // Tokens are tried from left to right and the first usable size ends the search. The
        // language plays no part: the set words of all languages are tried on any title, so an
        // English "set" in a Spanish title counts as well.
        for (var i = 0; i < tokens.Length; i++)
        {
            var token = tokens[i];
            // The length test keeps the number to one or two digits after the "x", and
            // NumberStyles.None admits digits only. "x3" gives 3 and "x12" gives 12; "x1" and
            // "x34" fail the range and the search goes on. A lone "x" is too short, so "x 3",
            // which folds to two tokens, is not read by this rule.
            if (token.Length is 2 or 3 && token[0] == 'x' && int.TryParse(token.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var times) && times is >= 2 and <= 12)
            {
                return times;
            }
            if (!SetWords.Contains(token))
            {
                continue;
            }
            // Two tokens are enough for a linking word and the number: "set 3" finds it in the
            // first, "juego de 3" in the second. A number further on is ignored, and a set word at
            // the end of the title simply leaves nothing to look at.
            foreach (var next in tokens.Skip(i + 1).Take(2))
            {
                if (int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out var size) && size is >= 2 and <= 12)
                {
                    return size;
                }
            }
            // Only reached when no usable size follows the set word, so a size after it beats one
            // before it. "3er-Set" arrives as "3er" and "set"; trimming the trailing letters "e"
            // and "r" leaves "3". A bare number passes the trim untouched, so "3 set" gives 3 too.
            // A token made only of those letters trims to nothing and is skipped.
            if (i > 0 && tokens[i - 1].TrimEnd('e', 'r') is { Length: > 0 } before && int.TryParse(before, NumberStyles.None, CultureInfo.InvariantCulture, out var german) && german is >= 2 and <= 12)
            {
                return german;
            }
        }
        // This is both the count of a single thing and the sign that no size was named, and
        // ReadOne relies on it to decide whether a plural may raise the count.
        return 1;
    }

    // Every form of the table found among the tokens not yet used, longest phrases first; found tokens are marked used.
    private static List<(Word Word, int Start, int Length, bool Plural)> Matches(IReadOnlyList<Word> table, string language, string[] tokens, bool[] used, int minWords = 1)
    {
        // The list of forms is rebuilt on each call from the whole table, for one language only.
        // Each entry keeps the word it belongs to, its form split into single words, and whether
        // it came from the plural list.
        var candidates = new List<(Word Word, string[] Form, bool Plural)>();
        foreach (var word in table)
        {
            // Singular forms go in before plural ones, and this matters where both are spelled
            // alike. The German armchair is "sessel" in both; the sort below keeps the order of
            // equals, so the singular claims the token first and the title counts as one armchair,
            // not as three.
            foreach (var (forms, plural) in new[] { (word.Singular, false), (word.Plural, true) })
            {
                // Forms leaves out a language for which a word has no form, and the plural list is
                // often missing, so a failed lookup is normal and just adds nothing.
                if (forms.TryGetValue(language, out var list))
                {
                    candidates.AddRange(list.Select(f => (word, f.Split(' '), plural)));
                }
            }
        }
        var found = new List<(Word, int, int, bool)>();
        // Words per form come first, then letters, so a longer form claims its tokens before a
        // shorter one inside it can. Letters matter for German, where "Stehtisch" fits both
        // "stehtisch" and "tisch": the high table, with 9 letters against 5, is tried first. The
        // sort is stable, so table order settles what is still equal: Italian "vaso" belongs to
        // both the vase and the potted plant, and the vase's row comes first.
        foreach (var (word, form, plural) in candidates.Where(c => c.Form.Length >= minWords).OrderByDescending(c => c.Form.Length).ThenByDescending(c => c.Form.Sum(f => f.Length)))
        {
            // A form longer than the title never enters the loop, so an empty title needs no test
            // of its own. The loop does not stop at the first hit: in "Muro de rosas rosas" the
            // flower is found at 2 and at 3, and ReadOne then keeps only the one behind the
            // preposition.
            for (var start = 0; start + form.Length <= tokens.Length; start++)
            {
                // All words of the form must stand side by side, in order and unclaimed. One used
                // token is enough to refuse the place, so finds never overlap, neither within one
                // call nor with those of earlier calls on the same array.
                if (Enumerable.Range(0, form.Length).All(k => !used[start + k] && Same(tokens[start + k], form[k], language)))
                {
                    for (var k = 0; k < form.Length; k++)
                    {
                        // This writes into the caller's array, and later searches depend on it. A
                        // caller that may reject some finds, or wants a search of its own, has to
                        // pass a copy or a new array.
                        used[start + k] = true;
                    }
                    found.Add((word, start, form.Length, plural));
                }
            }
        }
        // The finds stand in the order the forms were tried, longest first, and not in title
        // order. A caller that cares about position has to sort by Start.
        return found;
    }

    /// <summary>
    /// One list serves all languages, and ReadOne compares single folded tokens with it, so an
    /// entry has to be one word without accents. It decides only whether a word that is also a
    /// colour may stand as a noun; the cut for English head nouns has its own list, and a change
    /// here does not reach it.
    /// </summary>
    private static readonly string[] Prepositions = ["de", "del", "of", "di", "da", "do", "du", "des", "von", "mit", "con", "with", "en", "in"];

    /// <summary>Whether the word is a colour or a finish word of the language (what a sign is made of, not what it says).</summary>
    public static bool IsColourOrFinish(string word, string language)
    {
        var folded = Fold(word);
        // The shade words stand in the colour table only inside phrases such as "azul claro", so
        // on their own they must be named here, and they count in any language. Stored forms are
        // compared whole, which lets a phrase like "rosa pastel" pass as well. For finishes the
        // singular list is enough, since no row of that table has a plural.
        return IsColourWord(folded, language) || folded is "claro" or "clara" or "oscuro" or "pastel"
            || Finishes.Any(f => f.Singular.TryGetValue(language, out var forms) && forms.Contains(folded));
    }

    /// <summary>
    /// The token must be folded already. It has to equal a form exactly, in either number, without
    /// the German match on word endings that Same allows, so a compound that merely ends in a
    /// colour does not count as a colour word.
    /// </summary>
    private static bool IsColourWord(string token, string language) =>
        Colours.Any(c => (c.Singular.TryGetValue(language, out var one) && one.Contains(token)) || (c.Plural.TryGetValue(language, out var many) && many.Contains(token)));

    /// <summary>
    /// German compounds carry their main noun at the end, so "Klapptisch" matches "tisch", while
    /// "Tischdecke" does not. Forms under four letters must match whole: otherwise "Brot" would end
    /// in "rot" and read as red. In a phrase the rule applies to each word separately.
    /// </summary>
    private static bool Same(string token, string form, string language) =>
        token == form || (language == "de" && form.Length >= 4 && token.EndsWith(form, StringComparison.Ordinal));

    /// <summary>
    /// Part 0 collects the singular forms and part 1 the plural ones from the same strings. The
    /// strings are taken by position, so the order in which W passes them must match the order of
    /// Languages.
    /// </summary>
    private static Dictionary<string, string[]> Forms(int part, params string[] byLanguage)
    {
        var forms = new Dictionary<string, string[]>(StringComparer.Ordinal);
        for (var i = 0; i < byLanguage.Length; i++)
        {
            var list = new List<string>();
            // The empty strings that W uses for languages left out yield no alternatives here, so
            // such a language ends up without an entry.
            foreach (var alternative in byLanguage[i].Split('|', StringSplitOptions.RemoveEmptyEntries))
            {
                // "silla;sillas" has two parts: part 0 gives "silla" and part 1 gives "sillas".
                // "mesa redonda" has one, stored as a singular only. A plural written as its own
                // alternative, as in "servilleta|servilletas", is therefore stored as a singular
                // too: it is found in titles but does not raise the count to 3.
                var parts = alternative.Split(';');
                // A form with no plural of its own is matched both ways: colour words and set phrases have none.
                var chosen = part < parts.Length ? parts[part] : part == 0 ? parts[0] : "";
                // Folding the forms lets the tables be written with accents: "roségold" is stored
                // as "rosegold" and meets the folded title token. The missing plural comes in as
                // an empty string and is dropped here, so no list holds an empty form.
                if (Fold(chosen) is { Length: > 0 } folded)
                {
                    list.Add(folded);
                }
            }
            if (list.Count > 0)
            {
                // Static fields are initialised in the order they are written, and the tables call
                // this while they are being built. Languages therefore has to stay above them;
                // below them it would still be null at this point and the whole class would fail
                // to load.
                forms[Languages[i]] = [.. list];
            }
        }
        return forms;
    }
}
