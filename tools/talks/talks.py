# The game's tutorial and story conversations, in the four languages.
# Each talk: id -> (title (ja, en, fr, zh), [lines]); a line is (speaker, ja, en, fr, zh).
# Speakers: "G" Mira the Guide (right), "E" Elder Ord (right), "M" a monster (right),
# "H" the hero (left), "N" narration (no name).

HELP = {
"1/AfterBuilding": (("建物ができた", "A building stands", "Un bâtiment est né", "建筑落成"), [
  ("G", "工房が建ちました！　これでレシピからカードを作れます。", "The workshop is built! Now you can make cards from recipes.", "L'atelier est construit ! Vous pouvez fabriquer des cartes à partir de recettes.", "工坊建好了！现在可以用配方制作卡片了。"),
  ("G", "レシピは洞窟で見つかります。冒険ボタンから次の洞窟へ行きましょう。", "Recipes are found in caves. Tap Adventure and head for the next cave.", "Les recettes se trouvent dans les grottes. Touchez Aventure et partez vers la suivante.", "配方在洞窟里找到。点冒险，前往下一个洞窟吧。"),
]),
"1/CreateRecipe": (("レシピで作る", "Crafting from a recipe", "Fabriquer une recette", "用配方制作"), [
  ("G", "レシピを手に入れましたね。工房をタップするとレシピの一覧が開きます。", "You have a recipe. Tap the workshop to open the list of recipes.", "Vous avez une recette. Touchez l'atelier pour ouvrir la liste des recettes.", "你拿到配方了。点工坊打开配方列表。"),
  ("G", "素材がそろったレシピを選び、作成ボタンで装備を作りましょう。", "Pick a recipe whose materials you have and press Craft.", "Choisissez une recette dont vous avez les matériaux et touchez Fabriquer.", "选择材料齐全的配方，按制作按钮。"),
]),
"1/AfterCreateRecipe": (("初めての装備", "Your first gear", "Votre premier équipement", "第一件装备"), [
  ("G", "おみごと！　作ったカードはカード一覧に入ります。", "Well done! What you craft goes into your cards.", "Bravo ! Ce que vous fabriquez rejoint vos cartes.", "做得好！制作的卡片会放进卡片列表。"),
  ("H", "さっそく身につけてみたいな。", "I want to try it on right away.", "J'ai hâte de l'essayer.", "真想马上装备上。"),
  ("G", "下の装備ボタンからパーティー画面へどうぞ。", "Use the Equip button below to open the party screen.", "Le bouton Équiper, en bas, ouvre l'écran du groupe.", "点下方的装备按钮进入队伍画面。"),
]),
"1/ShowPary": (("パーティー", "The party", "Le groupe", "队伍"), [
  ("G", "ここはパーティー画面。冒険に出る仲間と、その並びを決めます。", "This is the party screen: who goes on adventures, and where they stand.", "Voici l'écran du groupe : qui part à l'aventure, et à quelle place.", "这里是队伍画面，决定出发的成员和站位。"),
  ("G", "前衛は敵の攻撃を受けやすく、後衛は守られます。", "The front row takes most blows; the back row is sheltered.", "Le premier rang encaisse les coups ; l'arrière est protégé.", "前排容易受到攻击，后排受到保护。"),
]),
"2/SelectHero": (("勇者を選ぶ", "Choose the hero", "Choisir le héros", "选择勇者"), [
  ("G", "勇者のカードをタップすると、詳しい能力と装備が見られます。", "Tap the hero's card to see its stats and gear.", "Touchez la carte du héros pour voir ses statistiques et son équipement.", "点勇者的卡片可以查看能力和装备。"),
]),
"2/Equip": (("装備する", "Equipping", "S'équiper", "装备"), [
  ("G", "武器、防具、装飾品、スキルの枠があります。武器の枠をタップしてみて。", "There are slots for a weapon, armour, an accessory and skills. Tap the weapon slot.", "Il y a des emplacements d'arme, d'armure, d'accessoire et de compétences. Touchez celui de l'arme.", "有武器、防具、饰品和技能栏。点一下武器栏。"),
]),
"2/EquipList": (("装備の一覧", "Gear you can wear", "L'équipement possible", "可装备列表"), [
  ("G", "身につけられるカードだけが並びます。職業によって使える種類が変わります。", "Only cards you can wear are listed. Your job decides which kinds.", "Seules les cartes portables sont listées. Votre métier décide des types.", "这里只列出能装备的卡片。职业决定可用的种类。"),
]),
"2/EquipCard": (("装備完了", "Equipped", "Équipé", "装备完成"), [
  ("G", "能力が上がりました！　強い装備ほど深い洞窟で役に立ちます。", "Your stats went up! Better gear pays off in deeper caves.", "Vos statistiques montent ! Un meilleur équipement aide dans les grottes profondes.", "能力提升了！越好的装备在深处的洞窟越有用。"),
  ("H", "よし、また冒険に出よう。", "Right, back to adventuring.", "Bien, repartons à l'aventure.", "好，再去冒险吧。"),
]),
"2/Battle": (("戦闘の再生", "Battle replays", "Revoir un combat", "战斗回放"), [
  ("G", "戦闘はその場で決着し、記録が残ります。ここでは記録を再生しています。", "Battles are settled at once and recorded; this screen replays the record.", "Les combats se règlent aussitôt et sont enregistrés ; cet écran les rejoue.", "战斗当场分出胜负并留下记录，这里是在回放记录。"),
  ("G", "速さは右上で変えられます。閉じても冒険は進みます。", "Change the speed at the top right. Closing it does not stop the adventure.", "Changez la vitesse en haut à droite. Fermer n'arrête pas l'aventure.", "右上可以调速度。关闭后冒险照常进行。"),
]),
"2/CreateMonster": (("魔物小屋", "The monster lodge", "La loge des monstres", "魔物小屋"), [
  ("E", "捕まえた魔物を仲間にするには、魔物小屋が要る。", "To make caught monsters your allies you need a monster lodge.", "Pour rallier les monstres capturés, il faut une loge.", "想让捕获的魔物成为伙伴，需要魔物小屋。"),
  ("E", "村の一覧から魔物小屋を建てるのじゃ。", "Build the monster lodge from the village list.", "Construis la loge depuis la liste du village.", "在村庄列表里建造魔物小屋吧。"),
]),
"2/AfterMonsterBuild": (("仲間を招く", "Inviting monsters", "Inviter des monstres", "邀请魔物"), [
  ("E", "小屋の階級までの魔物なら、金貨を払って仲間に迎えられる。", "Monsters up to the lodge's level can join you for gold.", "Les monstres jusqu'au niveau de la loge peuvent vous rejoindre contre de l'or.", "不超过小屋等级的魔物，付金币就能成为伙伴。"),
]),
"2/MonsterInParty": (("魔物をパーティーへ", "Monsters in the party", "Des monstres dans le groupe", "魔物入队"), [
  ("G", "仲間になった魔物がいます。装備ボタンでパーティー画面へ行きましょう。", "A monster has joined you. Open the party screen with the Equip button.", "Un monstre vous a rejoint. Ouvrez l'écran du groupe avec Équiper.", "有魔物加入了。点装备按钮去队伍画面吧。"),
]),
"2/MonsterInParty2": (("空いた枠", "An empty place", "Une place libre", "空位"), [
  ("G", "勇者の隣の空き枠に魔物を置けます。まず魔物のカードを選んで。", "Monsters can fill the empty places beside the hero. First pick the monster's card.", "Les monstres occupent les places libres près du héros. Choisissez d'abord sa carte.", "勇者旁边的空位可以放魔物。先选魔物的卡片。"),
]),
"2/MonsterInParty3": (("仲間に誘う", "Bring it along", "L'emmener", "带上它"), [
  ("G", "「パーティーに入れる」を押すと、置く場所を選べます。", "Press Join Party and choose where it stands.", "Touchez Rejoindre le groupe et choisissez sa place.", "按“加入队伍”，再选择站位。"),
]),
"3/MonsterInParty4": (("並びを決める", "Choose a place", "Choisir la place", "决定站位"), [
  ("G", "前衛の二番目の枠を選んでください。前に立つ魔物は勇者を守ります。", "Choose the second front place. A monster up front shields the hero.", "Choisissez la deuxième place du premier rang. Un monstre devant protège le héros.", "请选择前排第二个位置。站在前面的魔物会保护勇者。"),
]),
"3/MonsterInParty5": (("頼もしい仲間", "A sturdy ally", "Un allié solide", "可靠的伙伴"), [
  ("G", "これで二人旅です。手強い洞窟にも挑めますね。", "Now you travel as two. Tougher caves are within reach.", "Vous voilà deux. Les grottes plus dures sont à votre portée.", "现在是两人同行了，可以挑战更难的洞窟。"),
  ("H", "よろしく頼むぞ。", "Glad to have you along.", "Content de t'avoir avec moi.", "请多关照。"),
]),
"3/Death": (("倒れてしまった", "Defeated", "Vaincu", "倒下了"), [
  ("H", "くっ……力が足りなかった……。", "Ugh... I was not strong enough...", "Ugh… je n'étais pas assez fort…", "可恶……力量不够……"),
  ("E", "無事でよかった。負けても持ち物は失われん。", "I am glad you are safe. A defeat costs you nothing you own.", "Heureux de te voir sain et sauf. Une défaite ne te coûte rien de ce que tu possèdes.", "你平安就好。输了也不会失去任何东西。"),
  ("E", "ここからは時間を決めて探索できる。外にいる間も時は流れるぞ。", "From now on you can explore for a set time, and time passes even while you are away.", "Désormais tu peux explorer pour une durée choisie, et le temps passe même en ton absence.", "从现在起可以定时探索，你不在的时候时间也会流逝。"),
  ("E", "鍛えた洞窟で腕を磨き、仲間を増やしてから再び挑むのじゃ。", "Train in the caves you know, gather allies, then try again.", "Entraîne-toi dans les grottes connues, rassemble des alliés, puis réessaie.", "在熟悉的洞窟里修炼，召集伙伴后再来挑战。"),
]),
"3/ReAdventure": (("探索の時間", "How long to explore", "Durée d'exploration", "探索时长"), [
  ("G", "クリアした洞窟は時間を決めて探索します。長いほど多くの戦利品が手に入ります。", "Cleared caves are explored for a time you choose; the longer, the more loot.", "Les grottes vaincues s'explorent pour une durée choisie ; plus longtemps, plus de butin.", "通关的洞窟按时长探索，时间越长收获越多。"),
  ("G", "祈りを払えば、直前と同じ探索をすぐ繰り返せます。", "For prayer you can repeat the last exploration at once.", "Contre de la prière, vous répétez aussitôt la dernière exploration.", "支付祈祷可以立即重复上一次探索。"),
]),
"3/HowUsePrayer": (("祈りの使い道", "Using prayer", "Utiliser la prière", "祈祷的用法"), [
  ("G", "祈りを使うと冒険を急がせられます。急ぎボタンを押してみて。", "Prayer can hurry an adventure along. Try the hurry button.", "La prière peut presser une aventure. Essayez le bouton Presser.", "祈祷可以加速冒险，试试加速按钮。"),
  ("G", "祈りは神殿や毎日のログインでたまります。", "Prayer gathers in the temple and from daily logins.", "La prière s'accumule au temple et par les connexions quotidiennes.", "祈祷可以在神殿和每日登录中积累。"),
]),
"3/LevelUp": (("魔物を育てる", "Raising monsters", "Faire grandir les monstres", "培养魔物"), [
  ("E", "同じ魔物を何体も捕まえると、その魔物のレベルを上げられる。", "Catch the same monster several times and it can level up.", "Capture plusieurs fois le même monstre et il pourra monter de niveau.", "捕获多只同种魔物，就能提升它的等级。"),
]),
"3/LevelUp2": (("レベルアップ", "Level up", "Monter de niveau", "升级"), [
  ("E", "レベルアップボタンで金貨を払えば強くなる。勇者も同じじゃ。", "Pay gold with the level-up button to grow stronger. The hero too.", "Paie de l'or avec le bouton de niveau pour devenir plus fort. Le héros aussi.", "点升级按钮付金币就能变强，勇者也一样。"),
]),
"3/Job1": (("職業", "Jobs", "Les métiers", "职业"), [
  ("E", "職業を手に入れたな。職業に就くと技を覚え、使える装備が増える。", "You have a job now. A job teaches skills and widens the gear you can wear.", "Tu as un métier. Un métier enseigne des compétences et élargit l'équipement.", "你得到职业了。就职后能学技能，可用装备也会增加。"),
]),
"3/Job2": (("職業ボタン", "The job button", "Le bouton Métier", "职业按钮"), [
  ("E", "職業ボタンから、職業と技の画面を開くのじゃ。", "Open the jobs and skills screen with the job button.", "Ouvre l'écran des métiers et compétences avec le bouton Métier.", "点职业按钮打开职业与技能画面。"),
]),
"3/Job3": (("職業の一覧", "The job list", "La liste des métiers", "职业列表"), [
  ("E", "一覧ボタンで、就ける職業がすべて見られる。", "The list button shows every job you can take.", "Le bouton Liste montre tous les métiers possibles.", "列表按钮可以看到所有能就任的职业。"),
]),
"4/Job4": (("職業を選ぶ", "Pick a job", "Choisir un métier", "选择职业"), [
  ("E", "上位の職業は、下の職業を鍛えると解き放たれる。", "Higher jobs open once you have trained the jobs below them.", "Les métiers supérieurs s'ouvrent quand ceux du dessous sont entraînés.", "把下级职业练到一定程度，就能解锁上级职业。"),
]),
"4/Job5": (("転職", "Changing jobs", "Changer de métier", "转职"), [
  ("E", "変更ボタンでその職業に就く。覚えた技は残るから安心せい。", "Press Change to take the job. Skills you learned stay with you.", "Touche Changer pour prendre ce métier. Les compétences apprises restent.", "按变更就任该职业。学会的技能会保留。"),
]),
"4/Job6": (("技を覚える", "Learning skills", "Apprendre des compétences", "学习技能"), [
  ("E", "冒険で職業の経験を積むと技能点がたまる。点を払って技を覚えよ。", "Adventures give job experience and skill points; spend them to learn skills.", "Les aventures donnent de l'expérience et des points ; dépense-les pour apprendre.", "冒险积累职业经验和技能点，用点数学习技能。"),
  ("E", "これで村の一通りは教えた。あとはお主の旅じゃ。", "That is all the village can teach you. The rest of the road is yours.", "Le village t'a tout appris. La suite du chemin t'appartient.", "村里能教的都教了，剩下的路靠你自己。"),
]),
"4/Star": (("星の評価", "Stars", "Les étoiles", "星级"), [
  ("G", "探索の出来は星で表されます。三つ星なら特別な報酬がもらえる洞窟もあります。", "Each run earns stars. Some caves give a special reward for three stars.", "Chaque exploration gagne des étoiles. Certaines grottes offrent un prix spécial pour trois.", "每次探索用星级评价，有的洞窟三星会给特别奖励。"),
]),
"4/ActionSkill": (("技を使う", "Using skills", "Utiliser les compétences", "使用技能"), [
  ("G", "スキル枠に入れた技は、戦闘で自動的に使われます。", "Skills placed in skill slots are used in battle on their own.", "Les compétences placées dans les emplacements servent seules en combat.", "放进技能栏的技能会在战斗中自动使用。"),
]),
"4/SecondMap": (("新しい土地", "A new land", "Une nouvelle terre", "新的土地"), [
  ("G", "二つ目の地図に来ました。敵はぐっと強くなります。", "Welcome to the second map. The foes here are much stronger.", "Voici la deuxième carte. Les ennemis y sont bien plus forts.", "来到第二张地图了，敌人强了很多。"),
  ("G", "地図の切り替えボタンで、いつでも前の地図に戻れます。", "The map switch button takes you back to the first map at any time.", "Le bouton de carte vous ramène à la première quand vous voulez.", "用地图切换按钮随时可以回到之前的地图。"),
]),
"4/Difficulty": (("難しい洞窟", "A hard cave", "Une grotte difficile", "困难的洞窟"), [
  ("G", "この洞窟は手強いです。レベルと装備を見直してから挑みましょう。", "This cave is tough. Check your levels and gear before you go.", "Cette grotte est coriace. Vérifiez niveaux et équipement avant d'y aller.", "这个洞窟很难，出发前检查一下等级和装备。"),
]),
"4/AddParty1": (("新しい勇者", "A new hero", "Un nouveau héros", "新的勇者"), [
  ("G", "ここで新しい勇者を仲間にできます。勇者ごとに自分のパーティーを持ちます。", "Here a new hero can join you. Every hero leads a party of its own.", "Ici, un nouveau héros peut vous rejoindre. Chaque héros mène son propre groupe.", "在这里可以招募新勇者。每位勇者都有自己的队伍。"),
]),
"4/AddParty2": (("パーティーの切り替え", "Switching parties", "Changer de groupe", "切换队伍"), [
  ("G", "複数のパーティーが同時に冒険できます。ここで切り替えましょう。", "Several parties can adventure at once. Switch between them here.", "Plusieurs groupes peuvent partir en même temps. Changez de groupe ici.", "多支队伍可以同时冒险，在这里切换。"),
]),
"4/AddParty3": (("パーティーの一覧", "The party list", "La liste des groupes", "队伍列表"), [
  ("G", "一覧から操作するパーティーを選びます。冒険中かどうかも分かります。", "Pick the party to command from the list; it also shows who is away.", "Choisissez le groupe dans la liste ; elle montre aussi qui est parti.", "从列表选择要操作的队伍，也能看到谁在冒险中。"),
]),
"5/CardRecipes": (("レシピの一覧", "Recipes of a card", "Recettes d'une carte", "卡片的配方"), [
  ("G", "この素材を使うレシピが並びます。足りない素材は洞窟や店で集めましょう。", "These recipes use this material. Gather what is missing in caves or the shop.", "Ces recettes utilisent ce matériau. Trouvez le reste en grotte ou en boutique.", "这里列出使用该材料的配方，缺的材料去洞窟或商店收集。"),
]),
"5/ChatMonster": (("話し相手の魔物", "A chat companion", "Un compagnon de discussion", "聊天魔物"), [
  ("G", "選んだ魔物がチャットであなたの代わりに顔を出します。", "The monster you pick shows its face beside your chat messages.", "Le monstre choisi montre son visage près de vos messages.", "选中的魔物会在聊天中代替你露面。"),
]),
"5/SearchMaterial": (("素材を探す", "Looking for a material", "Chercher un matériau", "寻找材料"), [
  ("G", "探している素材が見つかった洞窟に印がつきます。", "Caves where the material was found are marked.", "Les grottes où le matériau a été trouvé sont marquées.", "发现过该材料的洞窟会被标记。"),
]),
"5/SubMember": (("控えの仲間", "The reserve member", "Le membre de réserve", "替补成员"), [
  ("G", "控えの枠の仲間は戦いませんが、職業の経験を受け取れます。祈りが要ります。", "A reserve member does not fight but earns job experience. It costs prayer.", "Le membre de réserve ne combat pas mais gagne de l'expérience de métier. Il coûte de la prière.", "替补成员不参战，但能获得职业经验。需要祈祷。"),
]),
"5/ShowMap": (("地図を見る", "Viewing the map", "Voir la carte", "查看地图"), [
  ("G", "地図全体を見渡せます。もう一度押すと元に戻ります。", "This shows the whole map. Press again to go back.", "Ceci montre toute la carte. Touchez encore pour revenir.", "可以纵览整张地图，再按一次恢复。"),
]),
"5/JobReset": (("職業のやり直し", "Resetting a job", "Réinitialiser un métier", "重置职业"), [
  ("E", "祈りを払えば、職業で使った技能点を取り戻せる。", "For prayer you can take back the skill points spent in a job.", "Contre de la prière, tu récupères les points dépensés dans un métier.", "支付祈祷可以收回在职业上花掉的技能点。"),
]),
"5/BattleLog": (("戦闘の記録", "The battle log", "Le journal de combat", "战斗记录"), [
  ("G", "記録を固定すると、戦闘の流れを後から読み返せます。", "Lock the log to read back how the battle went.", "Verrouillez le journal pour relire le déroulé du combat.", "锁定记录后可以回看战斗经过。"),
]),
"5/RareRecipe": (("レアな品", "A rare make", "Une création rare", "稀有制作"), [
  ("G", "腕が上がると、作った装備がレアになることがあります。", "As your skill grows, crafted gear sometimes comes out rare.", "Avec l'expérience, un objet fabriqué sort parfois rare.", "手艺提高后，做出的装备有时会是稀有品。"),
]),
"5/BattleStop": (("一時停止", "Pausing", "Pause", "暂停"), [
  ("G", "再生を止めて、その場の様子をじっくり見られます。", "Pause the replay to study the moment.", "Mettez la lecture en pause pour examiner l'instant.", "暂停回放，可以仔细查看当时的情况。"),
]),
"5/SearchMaterialMap": (("地図で素材を探す", "Materials across maps", "Matériaux sur les cartes", "跨地图找材料"), [
  ("G", "印のついた地図には、探している素材の見つかる洞窟があります。", "A marked map has a cave where the material can be found.", "Une carte marquée a une grotte où trouver le matériau.", "带标记的地图上有能找到该材料的洞窟。"),
]),
"6/AllSell": (("まとめて売る", "Selling in bulk", "Vendre en lot", "批量出售"), [
  ("G", "売りたいカードに印をつけて、まとめて金貨に換えられます。", "Tick the cards to sell and turn them into gold at once.", "Cochez les cartes à vendre et changez-les en or d'un coup.", "勾选要卖的卡片，一次换成金币。"),
]),
"6/FreeMaterialMax": (("持ちきれない", "Too many to carry", "Trop à porter", "拿不下了"), [
  ("G", "素材は一種類につき199個まで。あふれた分は自動で売られます。", "You can hold 199 of each material; the rest is sold for you.", "Vous gardez 199 exemplaires par matériau ; le surplus est vendu.", "每种材料最多199个，多出的会自动卖掉。"),
]),
"6/FastPlayMode": (("早送り", "Fast play", "Jeu rapide", "快速模式"), [
  ("G", "早送りにすると、時間探索の一歩が半分の時間で進みます。", "Fast play makes each step of a timed search take half the time.", "Le jeu rapide fait durer chaque pas d'une exploration moitié moins.", "开启快速模式后，定时探索每一步只需一半时间。"),
]),
}

STORY = {
"FirstCaveSearch": (("はじめての探索", "The first search", "La première exploration", "第一次探索"), [
  ("N", "洞窟の入り口から、ひんやりした風が吹いてくる。", "A cool wind blows from the mouth of the cave.", "Un vent frais souffle de l'entrée de la grotte.", "洞口吹来一阵凉风。"),
  ("H", "ここが村の人たちの言っていた洞穴か。", "So this is the hollow the villagers spoke of.", "Voici donc le creux dont parlaient les villageois.", "这就是村里人说的洞穴吧。"),
  ("G", "奥で珍しいキノコが採れるそうです。見つければこの洞窟はクリアです。", "They say a rare mushroom grows inside. Find one and the cave is cleared.", "On dit qu'un champignon rare y pousse. Trouvez-en un et la grotte est vaincue.", "据说深处长着稀有的蘑菇，找到它就算通关。"),
]),
"BuildingSearch": (("村の再建", "Rebuilding the village", "Rebâtir le village", "重建村庄"), [
  ("E", "戻ったか。見ての通り、この村は荒れ果てておる。", "You are back. As you see, this village has fallen into ruin.", "Te voilà. Comme tu le vois, ce village tombe en ruine.", "你回来了。如你所见，这个村子已经荒废了。"),
  ("E", "持ち帰った金貨で建物を建て直してくれんか。", "Would you rebuild its houses with the gold you bring back?", "Voudrais-tu rebâtir ses maisons avec l'or que tu rapportes ?", "能用你带回的金币重建房屋吗？"),
  ("H", "任せてください。まずは何から？", "Leave it to me. Where do I start?", "Comptez sur moi. Par quoi commencer ?", "交给我吧。先从哪里开始？"),
  ("E", "工房じゃ。道具がなければ何も始まらん。", "The workshop. Without tools nothing begins.", "L'atelier. Sans outils, rien ne commence.", "工坊。没有工具什么都做不了。"),
]),
"FoundRecipe": (("古いレシピ", "An old recipe", "Une vieille recette", "古老的配方"), [
  ("N", "宝箱の底に、古びた羊皮紙が入っていた。", "At the bottom of the chest lies an old sheet of parchment.", "Au fond du coffre repose un vieux parchemin.", "宝箱底部有一张破旧的羊皮纸。"),
  ("G", "装備の作り方が書かれたレシピです！　工房で使えますよ。", "It is a recipe for gear! The workshop can use it.", "C'est une recette d'équipement ! L'atelier peut s'en servir.", "是装备的配方！在工坊里能用。"),
]),
"CreateMonster": (("魔物の気配", "A monster's presence", "La présence d'un monstre", "魔物的气息"), [
  ("M", "グルルル……。", "Grrrr...", "Grrrr…", "咕噜噜……"),
  ("H", "この先の主は、一人ではとても敵わない気がする。", "I feel the master of this place is far too strong for me alone.", "Je sens que le maître des lieux est bien trop fort pour moi seul.", "总觉得这里的主人不是我一个人能对付的。"),
  ("E", "ならば魔物を仲間にするのじゃ。村に魔物小屋を建てるがよい。", "Then make monsters your allies. Build a monster lodge in the village.", "Alors fais des monstres tes alliés. Bâtis une loge au village.", "那就让魔物成为伙伴吧，在村里建魔物小屋。"),
]),
"CollectMonster": (("魔物を集める", "Collecting monsters", "Collectionner les monstres", "收集魔物"), [
  ("G", "冒険で倒した魔物が、ときどき仲間になりたそうについてきます。", "Monsters you defeat sometimes follow you home, wanting to join.", "Les monstres vaincus vous suivent parfois, désireux de se joindre à vous.", "打倒的魔物有时会想加入，跟着你回来。"),
  ("G", "同じ魔物を集めるほど、その魔物は強く育ちます。", "The more of one kind you collect, the stronger it grows.", "Plus vous en réunissez d'une espèce, plus elle devient forte.", "同种魔物收集得越多，就能培养得越强。"),
]),
"FirstJob": (("職業の書", "The book of jobs", "Le livre des métiers", "职业之书"), [
  ("N", "洞窟の奥で、職業の心得を記した書を見つけた。", "Deep in the cave you find a book of a job's teachings.", "Au fond de la grotte, vous trouvez un livre des préceptes d'un métier.", "在洞窟深处找到了一本记载职业心得的书。"),
  ("E", "ほう、それは職業の書じゃな。読めばその職業に就ける。", "Ah, a book of jobs. Read it and you may take up that job.", "Ah, un livre des métiers. Lis-le et tu pourras exercer ce métier.", "哦，那是职业之书。读了就能就任该职业。"),
  ("H", "新しい戦い方が身につきそうだ。", "I could learn a new way to fight.", "Je pourrais apprendre une nouvelle façon de me battre.", "好像能学会新的战斗方式。"),
]),
}
