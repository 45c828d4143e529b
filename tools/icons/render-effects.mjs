// Draws the battle replay's effect animations and the digits of its number popups, and writes
// their masters:
//   content/Pictures/Effects/Battle/<name>/<frame>.png + content/Assets/Model/Animation/Battle/<name>.asset
//   content/Pictures/Effects/Number/<kind>/<digit>.png + content/Assets/Model/Animation/Number/<kind>.asset
// The names are the ones the battle records (weapon kinds, elements, skill kinds and heals,
// status effects, the counter and the spell cast); the content test checks they are all here.
//
//   cd tools/icons && npm install && node render-effects.mjs
import { icon, random, star, write, writeJson, attribution, fontFamily } from "./art.mjs";

const SIZE = 160;
const FRAMES = 6;
/**
 * Centre of the square picture, 80, used for both x and y. The motions place their shapes relative
 * to it, though several offsets are plain pixel numbers fitted to a SIZE of 160.
 */
const C = SIZE / 2;

// ---- What each effect looks like: a motion, an icon, a colour and a sound ----
const weapon = {
  Dagger: ["slash", "plain-dagger", "#e8ecf4", "Slash"],
  Ninja: ["shot", "shuriken", "#c8d0e0", "Shot"],
  Sword: ["slash", "broadsword", "#e8ecf4", "Slash"],
  Orichalcum: ["slash", "relic-blade", "#ffd76a", "Slash"],
  LargeSword: ["slash", "two-handed-sword", "#dfe6f0", "Slash"],
  Axe: ["slash", "battle-axe", "#e0c8a8", "Blunt"],
  Bow: ["shot", "barbed-arrow", "#e8d8b0", "Shot"],
  Projectile: ["shot", "thrown-daggers", "#d8e0ec", "Shot"],
  Spear: ["pierce", "spear-hook", "#e0e6f0", "Pierce"],
  Halberd: ["pierce", "halberd", "#e0e6f0", "Pierce"],
  Cane: ["blunt", "bo", "#d8b88a", "Blunt"],
  Staff: ["blunt", "wizard-staff", "#c8b0ff", "Blunt"],
  Gun: ["shot", "bullets", "#f0d080", "Shot"],
  Hand: ["blunt", "fist", "#f4d0b0", "Blunt"],
  LeftSword: ["slash", "crescent-blade", "#e8ecf4", "Slash", true],
};
/**
 * Same tuple order as the weapons: motion, icon, colour, sound. The motion must be a key of
 * motions.
 */
const element = {
  None: ["spell", "magic-swirl", "#f0f0ff", "Magic"],
  Fire: ["spell", "flame", "#ff8a3c", "Fire"],
  Ice: ["spell", "snowflake-1", "#9fe8ff", "Ice"],
  Thunder: ["spell", "focused-lightning", "#ffe85a", "Thunder"],
  Wind: ["spell", "whirlwind", "#9cf0a8", "Wind"],
  Earth: ["spell", "stone-pile", "#c8a070", "Earth"],
  Holy: ["spell", "sun", "#fff4b0", "Holy"],
  Dark: ["spell", "death-skull", "#b070e0", "Dark"],
};
/**
 * These keys share the Skill/ folder with the elements, so a name used in both tables would make
 * the later one replace the earlier without an error.
 */
const skillKind = {
  HealHP: ["heal", "heart-plus", "#7dffa0", "Heal"],
  HealMP: ["heal", "magic-potion", "#7dc8ff", "Heal"],
  Effect: ["status", "spiral-bloom", "#ff9ff0", "Debuff"],
  Dispel: ["spell", "star-swirl", "#e8f0ff", "Magic"],
  TurnUndead: ["spell", "holy-symbol", "#fff0a0", "Holy"],
  EquipAndDamage: ["slash", "crossed-swords", "#e8ecf4", "Slash"],
  DamageMP: ["spell", "crystal-ball", "#a890ff", "Dark"],
  SelfHealHP: ["heal", "health-potion", "#7dffa0", "Heal"],
  SelfHealMP: ["heal", "drop", "#7dc8ff", "Heal"],
  Special: ["spell", "spark-spirit", "#ffd76a", "Magic"],
};
// The status effects: icon, colour, and whether they help the one who gets them.
const status = {
  Sleep: ["night-sleep", "#a8b8ff", false],
  Slow: ["snail", "#c8b078", false],
  Stan: ["knockout", "#ffe070", false],
  Poison: ["poison-bottle", "#8be04a", false],
  Eat: ["fangs", "#ff7a66", false],
  Confusion: ["spiral-bloom", "#ff9ff0", false],
  Enchant: ["sparkles", "#ffd76a", true],
  Protect: ["shield", "#a8ccff", true],
  Stone: ["stone-block", "#b0b0b0", false],
  MagicProtect: ["magic-shield", "#c8a8ff", true],
  Haste: ["sprint", "#80ffd0", true],
  Stop: ["hourglass", "#d8d8ff", false],
  Dark: ["blindfold", "#8a78b0", false],
  Tripwire: ["tripwire", "#d8b888", false],
  Provocation: ["shouting", "#ff9048", true],
  Curse: ["cursed-star", "#c050e0", false],
  MagicUp: ["magic-palm", "#70b0ff", true],
  MagicMirror: ["mirror-mirror", "#c8f4ff", true],
};

/**
 * Each key serves as the picture folder, the asset path and the credit line, and insertion order
 * sets the order of rendering and of the licence note.
 */
const effects = {};
for (const [k, v] of Object.entries(weapon)) effects["Weapon/" + k] = v;
for (const [k, v] of Object.entries(element)) effects["Skill/" + k] = v;
for (const [k, v] of Object.entries(skillKind)) effects["Skill/" + k] = v;
// Each status gives two effects: its cure here and its onset on the next line. Poison becomes
// Skill/HealPoison with the heal motion and sound, and Effect/Poison with the status motion and
// the Debuff sound.
for (const [k, [name, color]] of Object.entries(status)) effects["Skill/Heal" + k] = ["heal", name, color, "Heal"];
for (const [k, [name, color, good]] of Object.entries(status)) effects["Effect/" + k] = ["status", name, color, good ? "Buff" : "Debuff"];
effects["Skill/Counter"] = ["slash", "sword-clash", "#ffffff", "Counter"];
effects["Skill/UseMagic"] = ["spell", "spell-book", "#b8e0ff", "Cast"];

// ---- The motions: frame t of 0..1 as SVG ----
const glow = (id, color) =>
  `<defs><radialGradient id="${id}"><stop offset="0" stop-color="${color}" stop-opacity="0.85"/><stop offset="0.5" stop-color="${color}" stop-opacity="0.35"/><stop offset="1" stop-color="${color}" stop-opacity="0"/></radialGradient></defs>`;

/**
 * Here t is the progress of the impact, not of the whole effect: callers pass their own hit value.
 * The random source is rebuilt from the same seed on each call, so a spark keeps its angle and
 * speed from frame to frame and flies in a straight line.
 */
function burst(t, color, seed) {
  // Sparks thrown out from the centre, and a star that flares and fades.
  const r = random(seed);
  let s = "";
  for (let i = 0; i < 10; i++) {
    // Two draws per spark, angle then speed. Adding or reordering draws changes the path of the
    // sparks that follow.
    const a = r() * Math.PI * 2;
    const d = 18 + t * (40 + r() * 30);
    s += `<circle cx="${(C + Math.cos(a) * d).toFixed(1)}" cy="${(C + Math.sin(a) * d).toFixed(1)}" r="${(3.5 * (1 - t) + 1).toFixed(1)}" fill="${color}" opacity="${(1 - t).toFixed(2)}"/>`;
  }
  // The star's radius grows from 22 to 56 at about t = 0.38 and is back at 22 from t = 0.77, while
  // its opacity falls steadily towards 0.2.
  return s + star(C, C, 22 + 34 * Math.sin(Math.PI * Math.min(1, t * 1.3)), "#ffffff", 1 - t * 0.8);
}

/**
 * Each motion returns the inner SVG of one frame and keeps nothing between calls. The gradient id
 * "g" can repeat because every frame is rendered as its own SVG document.
 */
const motions = {
  slash(t, name, color, mirror) {
    const dir = mirror ? -1 : 1;
    // The length of 45 % of the circle of radius 58, about 164. The dash gap of 999 is longer than
    // the whole circumference (about 364), so a single arc shows and grows with the dash.
    const len = 2 * Math.PI * 58 * 0.45;
    const shown = Math.min(1, t * 1.6);
    const fade = t < 0.6 ? 1 : 1 - (t - 0.6) / 0.4;
    // The icon swings from -70 to 70 degrees, or the other way when mirrored. The icon itself
    // isn't flipped; scale(-1 1) flips the arc alone.
    const angle = dir * (-70 + 140 * t);
    return `${glow("g", color)}<circle cx="${C}" cy="${C}" r="${50 + 20 * t}" fill="url(#g)" opacity="${(0.5 * fade).toFixed(2)}"/>`
      + `<g transform="translate(${C} ${C}) scale(${dir} 1) rotate(-40)"><circle r="58" fill="none" stroke="#ffffff" stroke-width="${(10 * fade + 2).toFixed(1)}" stroke-linecap="round" stroke-dasharray="${(len * shown).toFixed(1)} 999" opacity="${fade.toFixed(2)}"/>`
      + `<circle r="58" fill="none" stroke="${color}" stroke-width="${(4 * fade + 1).toFixed(1)}" stroke-dasharray="${(len * shown).toFixed(1)} 999" opacity="${fade.toFixed(2)}"/></g>`
      + icon(name, C - 42, C - 42, 84, color, `transform="rotate(${angle.toFixed(1)} ${C} ${C})" opacity="${(0.4 + 0.6 * fade).toFixed(2)}"`);
  },
  pierce(t, name, color) {
    // The thrust runs along the diagonal from upper left to lower right: d goes from -46 to 24 and
    // stops at about t = 0.71.
    const d = -46 + 70 * Math.min(1, t * 1.4);
    // Stays 0 until t passes 0.55, then climbs to 1. With six frames the burst shows in the last
    // three, at about 0.07, 0.44 and 0.81.
    const hit = Math.max(0, (t - 0.55) / 0.45);
    let s = `<line x1="${C - 70}" y1="${C - 70}" x2="${(C + d * 0.7).toFixed(1)}" y2="${(C + d * 0.7).toFixed(1)}" stroke="${color}" stroke-width="3" opacity="${(0.8 * (1 - hit)).toFixed(2)}"/>`;
    // The rotation centre moves with the icon (its corner plus 40, half its size), otherwise the
    // turn would throw it off its path.
    s += icon(name, C - 40 + d * 0.5, C - 40 + d * 0.5, 80, color, `transform="rotate(135 ${C + d * 0.5} ${C + d * 0.5})" opacity="${(1 - hit * 0.7).toFixed(2)}"`);
    if (hit > 0) s += burst(hit, color, 7);
    return s;
  },
  shot(t, name, color) {
    // The icon's centre starts at x = -30, so its 56-pixel square lies just outside the picture,
    // and reaches the middle at t = 2/3.
    const x = -30 + (C + 30) * Math.min(1, t * 1.5);
    const hit = Math.max(0, (t - 0.6) / 0.4);
    let s = "";
    // Three trailing streaks, each 18 pixels long and 20 further back than the one before, at
    // heights -6, 0 and 6 from the middle.
    for (let i = 1; i <= 3; i++) s += `<line x1="${(x - 20 * i - 10).toFixed(1)}" y1="${C + (i - 2) * 6}" x2="${(x - 20 * i + 8).toFixed(1)}" y2="${C + (i - 2) * 6}" stroke="${color}" stroke-width="2" opacity="${(0.6 * (1 - hit)).toFixed(2)}"/>`;
    s += icon(name, x - 28, C - 28, 56, color, `transform="rotate(${(360 * t).toFixed(1)} ${x} ${C})" opacity="${(1 - hit).toFixed(2)}"`);
    if (hit > 0) s += burst(hit, color, 11);
    return s;
  },
  blunt(t, name, color) {
    const drop = Math.min(1, t * 2);
    // Impact begins at t = 0.45, a little before the fall ends at 0.5, so the two overlap.
    const hit = Math.max(0, (t - 0.45) / 0.55);
    const scale = 0.7 + 0.4 * drop;
    // Centred on x while growing from 56 to 88 pixels and dropping 40. The turn is about the
    // picture's centre, not the icon's, so the icon swings in as it falls.
    let s = icon(name, C - 40 * scale, C - 40 * scale - 40 * (1 - drop), 80 * scale, color, `transform="rotate(${(-30 + 50 * drop).toFixed(1)} ${C} ${C})" opacity="${(1 - hit * 0.8).toFixed(2)}"`);
    if (hit > 0) {
      s += `<circle cx="${C}" cy="${C}" r="${(20 + 55 * hit).toFixed(1)}" fill="none" stroke="#ffffff" stroke-width="${(6 * (1 - hit) + 1).toFixed(1)}" opacity="${(1 - hit).toFixed(2)}"/>`;
      s += burst(hit, color, 5);
    }
    return s;
  },
  spell(t, name, color) {
    const r = random(23);
    let s = `${glow("g", color)}<circle cx="${C}" cy="${C}" r="${(30 + 45 * t).toFixed(1)}" fill="url(#g)" opacity="${(1 - t * 0.6).toFixed(2)}"/>`;
    for (let ring = 0; ring < 2; ring++) {
      // The second ring starts a quarter later. At t = 0.25, the second frame, it is still 0 and
      // is skipped.
      const rt = Math.max(0, t - ring * 0.25);
      if (rt > 0) s += `<circle cx="${C}" cy="${C}" r="${(15 + 60 * rt).toFixed(1)}" fill="none" stroke="${color}" stroke-width="${(5 * (1 - rt) + 1).toFixed(1)}" opacity="${(1 - rt).toFixed(2)}"/>`;
    }
    for (let i = 0; i < 12; i++) {
      // The fixed seed gives each star the same base angle in every frame; the shared t * 1.5
      // radians turns them all together, so they spiral outwards.
      const a = r() * Math.PI * 2 + t * 1.5;
      const d = 10 + t * (45 + r() * 25);
      s += star(C + Math.cos(a) * d, C + Math.sin(a) * d, 5 * (1 - t) + 2, i % 3 ? color : "#ffffff", 1 - t);
    }
    // Swells from 60 to 90 pixels at half time and shrinks back.
    const size = 60 + 30 * Math.sin(Math.PI * t);
    return s + icon(name, C - size / 2, C - size / 2, size, color, `opacity="${Math.min(1, 1.6 * (1 - t) + 0.1).toFixed(2)}"`);
  },
  heal(t, name, color) {
    const r = random(31);
    let s = `${glow("g", color)}<ellipse cx="${C}" cy="${C + 40}" rx="${(40 + 25 * t).toFixed(1)}" ry="${(12 + 6 * t).toFixed(1)}" fill="url(#g)" opacity="${(1 - t * 0.7).toFixed(2)}"/>`;
    for (let i = 0; i < 12; i++) {
      const x = C - 55 + r() * 110;
      // Wrapping lets a star that leaves the top come in again at the bottom: a draw of 0.8 at t =
      // 0.25 gives phase 0.05, near the bottom. The opacity's sine is 0 at both ends, which hides
      // the jump.
      const phase = (r() + t) % 1;
      const y = C + 55 - phase * 110;
      s += star(x, y, 4 + 5 * Math.sin(Math.PI * phase), i % 2 ? color : "#ffffff", Math.sin(Math.PI * phase));
    }
    // Peaks at t = 0.42 and is 0 from t = 0.83 on, leaving the icon at opacity 0.2 in the last
    // frame.
    const a = Math.sin(Math.PI * Math.min(1, t * 1.2));
    return s + icon(name, C - 36, C - 44 - 14 * t, 72, color, `opacity="${(0.2 + 0.8 * a).toFixed(2)}"`);
  },
  status(t, name, color) {
    // One and a half waves over the effect. The glow widens with the pulse while the ring narrows.
    const pulse = 0.5 + 0.5 * Math.sin(t * Math.PI * 3);
    // The icon drops 30 pixels into place and fades in by t = 0.4; fade then takes it out from
    // 0.7.
    const enter = Math.min(1, t * 2.5);
    const fade = t < 0.7 ? 1 : 1 - (t - 0.7) / 0.3;
    let s = `${glow("g", color)}<circle cx="${C}" cy="${C}" r="${(45 + 15 * pulse).toFixed(1)}" fill="url(#g)" opacity="${(0.8 * fade).toFixed(2)}"/>`;
    s += `<ellipse cx="${C}" cy="${C}" rx="${(60 - 8 * pulse).toFixed(1)}" ry="${(22 - 4 * pulse).toFixed(1)}" fill="none" stroke="${color}" stroke-width="3" transform="rotate(${(-15 + 360 * t * 0.25).toFixed(1)} ${C} ${C})" opacity="${fade.toFixed(2)}"/>`;
    return s + icon(name, C - 36, C - 36 - 30 * (1 - enter), 72, color, `opacity="${(enter * fade).toFixed(2)}"`);
  },
};

const credits = [];
// mirror is undefined for every entry except LeftSword, and slash is the one motion that reads it.
for (const [key, [motion, name, color, sound, mirror]] of Object.entries(effects)) {
  const sprites = [];
  for (let f = 0; f < FRAMES; f++) {
    // Samples the middle of each frame, from 0.083 to 0.917, so t is never 0 or 1. At t = 1 the
    // rings and stars of a spell would have opacity 0.
    const t = (f + 0.5) / FRAMES;
    const out = `Pictures/Effects/Battle/${key}/${f}.png`;
    // An unknown icon or motion throws here and ends the run, with the effects before it already
    // written.
    write(out, SIZE, SIZE, motions[motion](t, name, color, mirror));
    sprites.push(out);
  }
  credits.push(`${key}/*.png <- ${name}`);
  // 0.08 s a frame; the replay waits 70 % of the effect before its next step.
  const totalTime = Math.round(0.08 * FRAMES * 1000) / 1000;
  // With six frames totalTime is 0.48 and waitTime 0.336. Rounding to thousandths keeps
  // floating-point tails out of the file.
  writeJson(`Assets/Model/Animation/Battle/${key}.asset`, {
    class: "AnimationMaster",
    sprites,
    totalTime,
    waitTime: Math.round(0.7 * totalTime * 1000) / 1000,
    audioClip: `Sounds/SE/Battle/${sound}.wav`,
    audioVolume: 0.7,
  });
  console.log(`${key}: ${motion} ${name}`);
}
// Has to follow the loop, which fills credits with one line per effect.
attribution("Pictures/Effects/Battle", "render-effects.mjs", credits);

// ---- Digits: outlined numerals, one colour per kind of value ----
const numbers = {
  Damage: ["#ffffff", "#ffd0a0", "#6a1010"],
  AddMagicDamage: ["#f4d8ff", "#c070ff", "#2c0a48"],
  DamageMP: ["#d8e8ff", "#6aa0ff", "#0a1c48"],
  HealHP: ["#e0ffe8", "#50e080", "#0a3418"],
  HealMP: ["#e0fcff", "#40d8f0", "#08303a"],
};
const DW = 30;
const DH = 42;
for (const [kind, [top, bottom, edge]] of Object.entries(numbers)) {
  const numberSprites = [];
  // Digits are pushed in order, so the index in numberSprites is the digit itself.
  for (let d = 0; d < 10; d++) {
    const out = `Pictures/Effects/Number/${kind}/${d}.png`;
    // Both text elements share these attributes so that the fill lands exactly on its outline.
    const text = `font-family="${fontFamily}" font-size="40" font-weight="bold" text-anchor="middle" x="${DW / 2}" y="${DH - 7}"`;
    // The outline goes first: its 6-pixel stroke is centred on the glyph's edge, so the gradient
    // digit drawn over it leaves about 3 pixels showing around it.
    write(out, DW, DH,
      `<defs><linearGradient id="n" x1="0" y1="0" x2="0" y2="1"><stop offset="0.2" stop-color="${top}"/><stop offset="0.9" stop-color="${bottom}"/></linearGradient></defs>`
      + `<text ${text} fill="${edge}" stroke="${edge}" stroke-width="6" stroke-linejoin="round">${d}</text>`
      + `<text ${text} fill="url(#n)">${d}</text>`);
    numberSprites.push(out);
  }
  writeJson(`Assets/Model/Animation/Number/${kind}.asset`, { class: "NumberMaster", numberSprites });
  console.log(`Number/${kind}`);
}
