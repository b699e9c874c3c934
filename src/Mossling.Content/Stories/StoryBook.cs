/*
 * Holds the text of the bedtime stories in the program itself and offers them as one resource.
 * Each story is written as a single block of text, which Make cuts into subtitle lines and pairs
 * with a cover path built from the story's id. The finished list is built once, in a static
 * initializer, and Register hands the resource registry a loader that returns that same list.
 * Nothing is read from disk here, and the cover is only a path, so its image has to be available
 * under that name separately.
 */
namespace Mossling.Content.Stories;

/// <summary>One bedtime story: its title, its cover art and its text, one subtitle per line.</summary>
public sealed record Story(string Id, string Title, string Cover, IReadOnlyList<string> Lines);

/// <summary>
/// The stories on the shelf, our own, written to be read slowly to children of three to six:
/// short sentences, a small world, nothing frightening, and each one ends in sleep.
/// </summary>
public static class StoryBook
{
    /// <summary>Where the shelf finds its stories: the book is a resource, as the scenes' other content is.</summary>
    public const string Path = "Stories/Book";

    /// <summary>
    /// Registers a loader rather than the list, and the loader builds nothing of its own: each run
    /// returns the one list held by All, so whoever receives it shares the same Story objects. The
    /// type argument names the resource as IReadOnlyList&lt;Story&gt;, the interface and not a
    /// concrete list type. Path is a compile-time constant, so using it alone does not cause the
    /// stories to be built.
    /// </summary>
    public static void Register(Mossling.Engine.Resources.ResourceRegistry resources) => resources.Register<IReadOnlyList<Story>>(Path, () => All);

    /// <summary>
    /// The list keeps the order written here. Each source line of a text becomes one subtitle, so a
    /// line break is a choice about pacing: "In a corner of a big garden, under a hedge of soft
    /// green leaves," and "there lived a little hedgehog called Bramble." are one sentence but two
    /// entries in Lines. The closing quotes set the indentation that is stripped, and a text line
    /// indented less than they are does not compile. A new story needs an id of its own, since the
    /// id also picks the cover. Every text here closes by wishing the "little one" goodnight or a
    /// good sleep.
    /// </summary>
    public static IReadOnlyList<Story> All { get; } =
    [
        Make("moon-bamboo", "The Panda and the Moon", """
            High on a green mountain, where the bamboo grows tall, there lived a little panda called Pim.
            Pim loved three things most of all.
            He loved soft bamboo leaves.
            He loved warm puddles of sunshine.
            And he loved the round, silver moon.
            Every evening, when the sky turned the colour of peaches, Pim climbed to his favourite rock.
            From there he could watch the moon come up over the hills.
            One evening, Pim waited and waited.
            The peach sky turned lilac, and the lilac sky turned deep blue.
            But the moon did not come.
            Where can the moon be, wondered Pim.
            Perhaps it is lost.
            So Pim set off to look for it.
            He padded softly along the bamboo path.
            The leaves whispered, hush, hush, as he passed.
            By a little stream he met a frog, sitting on a stone.
            Frog, said Pim, have you seen the moon tonight?
            The frog blinked his sleepy eyes.
            I have not, he said, but the water in the stream is very still.
            Sometimes the moon likes to look at itself in still water.
            Pim looked into the stream.
            He saw the stars, tiny and bright, floating like seeds.
            But there was no moon.
            Thank you, Frog, said Pim, and he walked on.
            At the edge of the bamboo he met an old owl in a pine tree.
            Owl, said Pim, have you seen the moon tonight?
            The owl fluffed her feathers and looked at the sky.
            The moon is never really lost, she said gently.
            Sometimes it rises a little later.
            Sometimes it hides behind a cloud, like a blanket.
            If you are patient, it always comes back.
            Pim thanked the owl and sat down on the soft moss to wait.
            The air was cool and smelled of pine.
            A little breeze came and rocked the bamboo, back and forth, back and forth.
            Pim yawned a big panda yawn.
            He rested his chin on his paws.
            His eyes grew heavy, and heavier still.
            Far away, a long grey cloud began to drift across the sky.
            Slowly, slowly, it slid away.
            And behind it, round and bright, was the moon.
            Its silver light poured over the mountain like milk.
            It shone on the stream, where the frog smiled.
            It shone on the pine tree, where the owl hooted softly.
            And it shone on a little panda, curled up on the moss.
            Pim opened one eye.
            There you are, he whispered.
            The moon seemed to smile down at him.
            I was here all the time, it seemed to say.
            I was only behind a cloud.
            Pim smiled a sleepy smile.
            He did not need to climb his rock tonight.
            The moon had come to find him instead.
            The breeze hummed a quiet song.
            The bamboo leaves whispered, hush, hush.
            And Pim the panda fell fast asleep, in a puddle of moonlight.
            Goodnight, Pim.
            Goodnight, moon.
            Goodnight, little one.
            """),
        Make("fox-star", "The Fox Who Caught a Star", """
            At the edge of a quiet wood there was a cosy den under the roots of an old oak tree.
            In the den lived a young fox called Fennel.
            Fennel had a bushy tail with a white tip, like a dab of snow.
            Every night, before bed, Fennel's mother told him the same thing.
            Look up, little one, and find the first star.
            The first star of the night is the one that keeps watch while we sleep.
            One night, Fennel looked up and saw a star that seemed very low.
            It twinkled just above the meadow, over the long grass.
            I could catch that star, thought Fennel.
            Then I could keep it in the den, and it would watch over us all night.
            So he crept out, his paws soft on the cool ground.
            The meadow was silver and grey.
            The grass swished, and crickets sang their slow night song.
            Fennel hurried towards the little light.
            But when he came close, the light floated up and away.
            It was not a star at all.
            It was a firefly, glowing softly, like a tiny lantern.
            Hello, said the firefly.
            Are you out for a night walk?
            I was trying to catch the first star, said Fennel.
            But you are not a star.
            The firefly laughed, a small tinkling laugh.
            No, I am only a firefly, she said.
            The stars are much, much higher.
            Higher than the trees, higher than the clouds, higher than the birds can fly.
            Fennel looked up.
            The sky was full of stars now, so many that he could not count them.
            Then I can never catch one, he said, and his tail drooped.
            You do not need to catch a star, said the firefly kindly.
            A star is for looking at, and for wishing on.
            And the stars are there every night, even when you cannot see them.
            Fennel thought about this.
            He liked the idea of stars being there every night.
            Will you walk me home, he asked.
            Of course, said the firefly.
            And she floated beside him, a little golden light in the dark.
            Together they went back across the meadow.
            Past the sleeping daisies, with their petals folded up.
            Past the rabbit hole, where someone small was snoring.
            Past the pond, where the water lay as smooth as glass.
            When they reached the old oak tree, Fennel's mother was waiting at the door of the den.
            There you are, she said, and she wrapped her warm tail around him.
            I went to catch a star, said Fennel.
            But I found a firefly instead.
            That sounds like a fine adventure, said his mother.
            The firefly waved goodnight and drifted away between the trees.
            Fennel curled up in his soft bed of leaves.
            Through the opening of the den he could see one bright star.
            It was the first star, keeping watch.
            Goodnight, star, whispered Fennel.
            He tucked his nose under his bushy tail.
            He listened to the crickets, singing slower and slower.
            And soon the little fox was dreaming of meadows full of golden lights.
            Sleep well, Fennel.
            Sleep well, little one.
            """),
        Make("hedgehog-leaves", "The Hedgehog's Blanket", """
            In a corner of a big garden, under a hedge of soft green leaves,
            there lived a little hedgehog called Bramble.
            Bramble was small and round, with a pointy nose and bright black eyes.
            Autumn had come to the garden.
            The days were getting shorter, and the nights were getting cooler.
            The trees were changing colour, from green to gold, from gold to red.
            One chilly evening, Bramble shivered in his nest.
            Brr, he said. I need a blanket.
            A blanket to keep me warm all night long.
            So Bramble went out into the garden to look for one.
            The first thing he found was a big yellow leaf.
            He pulled it over his back.
            It was soft, but it was very small, and his toes stuck out.
            I need more, said Bramble.
            Next he found a red leaf, shiny and smooth.
            He tucked it in beside the yellow one.
            That was better, but his nose was still cold.
            I need more, said Bramble.
            A robin was sitting on the garden wall, watching him.
            What are you doing, little hedgehog, asked the robin.
            I am making a blanket, said Bramble.
            A blanket to keep me warm all night long.
            The robin fluttered down to the apple tree.
            She gave the branch a gentle shake.
            Down came the leaves, twirling and spinning, gold and orange and brown.
            They landed all around Bramble, like a soft, crunchy rain.
            Thank you, Robin, said Bramble, and he began to gather them up.
            A squirrel ran along the fence with a fluffy tail.
            I can help too, said the squirrel.
            And she brought a little bundle of dry moss, as soft as a pillow.
            Then a mouse came out of the flower bed, carrying a feather.
            This is for the top, said the mouse.
            Feathers are the warmest things of all.
            Bramble carried everything back to his nest under the hedge.
            He laid the moss down first, for a pillow.
            Then he spread out the leaves, one by one.
            Yellow, red, orange, brown.
            And on the very top he put the feather.
            He wriggled underneath, until only his pointy nose peeped out.
            It was the softest, warmest blanket in the whole garden.
            Outside, the wind blew gently through the hedge.
            But under his blanket, Bramble was as warm as toast.
            Goodnight, Robin, he called softly.
            Goodnight, Squirrel.
            Goodnight, Mouse.
            Thank you for my blanket.
            Goodnight, Bramble, they answered, from the wall and the fence and the flower bed.
            The moon rose over the garden and turned the leaves to silver.
            Bramble closed his bright black eyes.
            He breathed in, slowly, and out, slowly.
            In, and out.
            In, and out.
            And the little hedgehog slept all night, snug in his blanket of leaves.
            Goodnight, little one.
            """),
        Make("raccoon-lantern", "The Raccoon's Lantern", """
            Down by the river, where the willow trees dip their branches in the water,
            there lived a raccoon called Rosie.
            Rosie had a striped tail and a little dark mask around her eyes.
            Rosie was a night-time raccoon.
            While the other animals slept, she liked to wander along the river bank.
            She had a small lantern made from a jar, with a glow-worm inside who had offered to help.
            The glow-worm's name was Glim.
            Every night, Rosie and Glim went on a quiet walk together.
            Tonight the river was gentle and slow.
            It gurgled softly over the smooth stones.
            Rosie dipped her paws in the cool water.
            Raccoons like to feel things with their paws, and the water felt like silk.
            Look, said Glim, glowing a little brighter.
            Someone is awake.
            On a lily pad sat a baby duck, all alone.
            Its feathers were fluffy and its eyes were wide.
            Hello, said Rosie softly. Why are you not asleep?
            I woke up, said the duckling, and it was so dark.
            I cannot find my way back to my mother.
            Do not worry, said Rosie.
            Glim and I know this river very well.
            We will help you find her.
            Rosie held up the lantern, and Glim shone his gentle light over the water.
            The duckling paddled beside them, close to the bank.
            They passed a family of frogs, sleeping in a row on a log.
            They passed a heron, standing very still on one long leg, fast asleep.
            They passed the big flat rock, where the turtles rest in the sun.
            Everyone was quiet.
            Everyone was dreaming.
            Then, under the biggest willow tree, they saw a nest of reeds.
            In the nest was a mother duck, with four fluffy ducklings tucked under her wings.
            There was just one space left.
            Mother, whispered the duckling.
            The mother duck opened her eyes.
            There you are, my little one, she said.
            She lifted her wing, and the duckling snuggled in beside the others.
            Thank you, the mother duck said to Rosie and Glim.
            It is good to have friends who walk by night.
            Rosie smiled.
            She and Glim turned for home.
            The sky was just starting to turn pale at the edge.
            The stars were fading, one by one.
            A blackbird sang a sleepy first note.
            For Rosie, this was bedtime.
            She climbed up into her hollow tree, with its soft bed of dry grass.
            She set the lantern beside her, and Glim settled down on a leaf inside the jar.
            Goodnight, Glim, said Rosie.
            Good morning, you mean, said Glim, and his light grew very soft.
            Rosie laughed a sleepy laugh.
            She curled her striped tail around her nose.
            Outside, the river went on singing its slow, soft song.
            And Rosie the raccoon drifted off to sleep, as the whole world began to wake.
            Sleep well, Rosie.
            Sleep well, little one.
            """),
        Make("rabbits-clouds", "Two Rabbits Count the Clouds", """
            On a grassy hill, beneath a wide, wide sky, there was a little burrow.
            In the burrow lived two rabbit sisters, Clover and Thistle.
            Clover had a white tail and long floppy ears.
            Thistle had a brown tail and ears that always stood up straight.
            Every evening, before they went down into their burrow,
            the two sisters lay on the hill and looked at the sky.
            Tonight the sky was full of slow, soft clouds.
            They were pink at the edges, where the sun had just gone down.
            Let us count the clouds, said Clover.
            Whoever counts the most can choose the bedtime song.
            Yes, said Thistle. Let us count.
            One, said Clover. That one looks like a big fluffy carrot.
            Two, said Thistle. That one looks like a sleepy snail.
            Three, said Clover. That one looks like a teapot, with a little spout.
            Four, said Thistle. That one looks like a feather, floating away.
            The clouds drifted across the sky, slowly, slowly.
            Five, said Clover, yawning. That one looks like a boat.
            Six, said Thistle, yawning too. That one looks like a bed, with a pillow at the top.
            The pink at the edges of the clouds turned to grey.
            The first stars peeped out between them.
            Seven, said Clover, very softly. That one looks like our mother's ear.
            Eight, said Thistle, more softly still. That one looks like a sleeping bunny.
            The wind blew gently over the hill.
            The grass bent and rose again, like waves.
            Somewhere nearby, a cricket started to sing.
            Nine, whispered Clover.
            That one looks like, like, a cloud.
            Thistle giggled.
            All of them look like clouds now, she said.
            It is getting too dark to see their shapes.
            Their mother came out of the burrow and sat beside them.
            How many clouds did you count, she asked.
            Nine, said Clover.
            Eight, said Thistle.
            Then Clover can choose the song, said their mother.
            Clover thought for a moment.
            The song about the moon, please, she said.
            So their mother sang, soft and low.
            She sang about the moon, who rocks the sky to sleep.
            She sang about the stars, who keep the night light on.
            She sang about the clouds, who are pillows for the wind.
            Clover's floppy ears drooped down.
            Thistle's straight ears began to fold.
            Time for bed, my little ones, said their mother.
            She led them down into the burrow, where it was warm and dark and smelled of hay.
            The sisters snuggled together in their nest, nose to nose.
            Goodnight, Thistle, whispered Clover.
            Goodnight, Clover, whispered Thistle.
            Up above, on the quiet hill, the clouds went on drifting.
            Ten, eleven, twelve.
            But nobody was counting any more.
            Everyone was fast asleep.
            Goodnight, little one.
            """),
        Make("chameleon-colours", "The Chameleon's Night Colours", """
            In a warm green forest, on a branch near the top of a tall tree,
            there lived a chameleon called Kiwi.
            Kiwi could do something very special.
            He could change his colours.
            When he sat on a leaf, he turned leafy green.
            When he sat on a flower, he turned flowery pink.
            And when he was happy, his tail turned sunny yellow.
            Kiwi loved the daytime, with all its bright colours.
            But one evening, as the sun went down, he felt a little sad.
            The colours are going away, he said.
            The green is turning grey, and the pink is turning grey, and soon everything will be dark.
            An old tree frog was sitting on the branch beside him.
            The colours are not going away, said the frog.
            The night has colours of its own.
            You only have to look for them.
            Kiwi did not believe it, but he decided to look.
            He rolled his eyes, one up and one down, the way chameleons do.
            First he looked at the sky.
            The sun had gone, and the sky was turning a deep, soft purple.
            Oh, said Kiwi. Purple.
            And slowly, his skin turned purple too, like a plum.
            Then he saw the first star come out.
            It was a tiny, pale gold.
            Gold, said Kiwi, and the tip of his tail began to glow a soft gold.
            Next he looked down at the forest floor.
            A little mushroom was glowing there, a gentle, misty blue.
            Blue, said Kiwi, and blue stripes appeared along his back.
            A moth flew by, with wings the colour of cream.
            Cream, whispered Kiwi, and his toes turned creamy white.
            And then the moon came up, big and round and silver.
            Its light fell through the leaves and made silver patterns everywhere.
            Silver, said Kiwi, and little silver spots spread over his skin, like a sky full of stars.
            The tree frog chuckled.
            Look at you, he said.
            You are wearing the whole night.
            Kiwi looked at himself.
            He was purple and gold, and blue and cream, and speckled with silver.
            He had never been so many colours at once.
            The night is beautiful, said Kiwi softly.
            It is, said the tree frog.
            It is quiet, and gentle, and full of soft colours.
            It is the perfect time for resting.
            Kiwi curled his long tail around the branch, into a neat little spiral.
            He tucked his feet in close.
            The wind rocked the tree top, gently, gently.
            Kiwi's colours began to soften.
            The purple faded into deep blue.
            The gold and the cream and the silver melted into one calm, dark colour.
            The colour of sleep.
            Goodnight, tree frog, whispered Kiwi.
            Goodnight, Kiwi, said the frog.
            And high in the tall tree, under the silver moon,
            the little chameleon fell asleep, wrapped in the colours of the night.
            Goodnight, little one.
            """),
    ];

    /// <summary>
    /// The cover path follows from the id, so "moon-bamboo" gives "Stories/cover-moon-bamboo", and
    /// renaming an id means renaming its cover too. Splitting on '\n' alone is enough because
    /// trimming also removes the '\r' that a raw string keeps when the source is saved with Windows
    /// line endings. Trimming happens before empty entries are dropped, so a line of only spaces
    /// disappears as well, and blank lines can separate parts of a text without making silent
    /// subtitles. Lines is an array, which the record compares by reference: two calls with the
    /// same arguments give stories that are not equal.
    /// </summary>
    private static Story Make(string id, string title, string text) =>
        new(id, title, "Stories/cover-" + id, text.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));
}
