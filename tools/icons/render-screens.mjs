// Draws the splash picture and the title picture in the four languages at the window's size
// (540 x 960), from game-icons art and drawn shapes:
//   content/Pictures/Title/Splash.png, TitleJP.png, TitleEN.png, TitleFR.png, TitleCH.png
//
//   cd tools/icons && npm install && node render-screens.mjs
import { icon, random, star, write, attribution, fontFamily } from "./art.mjs";

/**
 * Much of the drawing below uses fixed coordinates (moon, cave, trees, the rules under the names),
 * so a new width or height moves only what is written in terms of W and H.
 */
const W = 540;
const H = 960;

/**
 * Each key becomes the end of a file name, and an empty latin drops the small line above the name.
 */
const titles = {
  JP: { name: "ファーホロウ", latin: "FARHOLLOW", sub: "〜 遥かな洞窟の物語 〜", size: 64 },
  EN: { name: "FARHOLLOW", latin: "", sub: "Tales of the Far Caves", size: 72 },
  FR: { name: "FARHOLLOW", latin: "", sub: "Contes des grottes lointaines", size: 72 },
  CH: { name: "远谷物语", latin: "FARHOLLOW", sub: "～ 遥远洞窟的故事 ～", size: 76 },
};

/**
 * Each star takes five draws from r in a fixed order (x, y, big, radius, opacity), whichever size
 * it gets. One more draw inside the loop would shift every later star.
 */
function stars(seed, count, maxY) {
  const r = random(seed);
  let s = "";
  for (let i = 0; i < count; i++) {
    const x = r() * W;
    const y = r() * maxY;
    const big = r() < 0.12;
    // The splash finds this fill by its exact text to recolour it, so the two places must change
    // together.
    s += `<circle cx="${x.toFixed(1)}" cy="${y.toFixed(1)}" r="${(big ? 1.8 + r() : 0.6 + r() * 0.8).toFixed(2)}" fill="#fff8e8" opacity="${(0.35 + r() * 0.65).toFixed(2)}"/>`;
  }
  return s;
}

/// A mountain ridge: a closed path from the left edge to the right, its top a seeded walk about baseY.
function ridge(seed, baseY, amplitude, step, color, opacity = 1) {
  const r = random(seed);
  let y = baseY;
  let d = `M0 ${H} L0 ${baseY}`;
  // Running one step past W keeps the right edge covered when step does not divide it. With step
  // 24 the last point is x = 552; stopping at W would end at 528 and leave a slanted gap.
  for (let x = 0; x <= W + step; x += step) {
    // Smaller y is higher, so a ridge may rise a full amplitude but sink only 0.4 of it. For baseY
    // 600 and amplitude 110, y stays within 490 to 644. The clamped value is where the next step
    // starts.
    y = Math.max(baseY - amplitude, Math.min(baseY + amplitude * 0.4, y + (r() - 0.5) * amplitude * 0.9));
    d += ` L${x} ${y.toFixed(1)}`;
  }
  return `<path d="${d} L${W} ${H} Z" fill="${color}" opacity="${opacity}"/>`;
}

/**
 * The gradients defined here are also used by landscape and titleText, so this must be part of the
 * same SVG. It comes first because its rectangle covers the whole canvas.
 */
function sky() {
  return `<defs>
    <linearGradient id="sky" x1="0" y1="0" x2="0" y2="1">
      <stop offset="0" stop-color="#0c1030"/><stop offset="0.45" stop-color="#2a2a66"/>
      <stop offset="0.68" stop-color="#8a4f7a"/><stop offset="0.82" stop-color="#e08a5a"/><stop offset="1" stop-color="#f2c27a"/>
    </linearGradient>
    <radialGradient id="moonGlow"><stop offset="0" stop-color="#fff6d8" stop-opacity="0.7"/><stop offset="1" stop-color="#fff6d8" stop-opacity="0"/></radialGradient>
    <radialGradient id="caveGlow"><stop offset="0" stop-color="#ffcf70" stop-opacity="0.95"/><stop offset="0.45" stop-color="#ff9440" stop-opacity="0.45"/><stop offset="1" stop-color="#ff9440" stop-opacity="0"/></radialGradient>
    <linearGradient id="ground" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#2a1c34"/><stop offset="1" stop-color="#120c1a"/></linearGradient>
    <linearGradient id="gold" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#fff4c0"/><stop offset="0.55" stop-color="#f2c860"/><stop offset="1" stop-color="#c07a28"/></linearGradient>
    <linearGradient id="shade" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#000" stop-opacity="0.35"/><stop offset="0.3" stop-color="#000" stop-opacity="0"/></linearGradient>
  </defs>
  <rect width="${W}" height="${H}" fill="url(#sky)"/>`;
}

/**
 * Later shapes cover earlier ones, so the order runs from far to near. Fixed seeds give every
 * language the same background.
 */
function landscape() {
  let s = stars(7, 140, 520);
  s += `<circle cx="440" cy="105" r="100" fill="url(#moonGlow)"/><circle cx="440" cy="105" r="38" fill="#fff2cc"/><circle cx="455" cy="96" r="32" fill="#2a2a66" opacity="0.18"/>`;
  s += ridge(3, 600, 110, 30, "#3a2a5a", 0.85);
  s += ridge(4, 680, 90, 24, "#2c2046");
  // The cave in the hill, lit from within.
  s += `<circle cx="270" cy="730" r="160" fill="url(#caveGlow)"/><circle cx="262" cy="760" r="60" fill="#ffd27a" opacity="0.5"/>`;
  s += icon("cave-entrance", 150, 600, 240, "#1a1226");
  // T mirrors the last control point: (140, 740) about (270, 790) gives (400, 840), so the ground
  // dips on the right without a kink.
  s += `<path d="M0 ${H} L0 780 Q 140 740 270 790 T ${W} 770 L ${W} ${H} Z" fill="url(#ground)"/>`;
  // Trees at the sides and the hero with a lantern on the path.
  for (const [x, y, size] of [[-20, 640, 170], [70, 700, 120], [400, 650, 160], [470, 720, 110]]) s += icon("pine-tree", x, y, size, "#160e20");
  s += icon("swordman", 70, 770, 150, "#0e0a16");
  s += icon("lantern-flame", 190, 820, 60, "#ffd070");
  // Centred on the lantern, whose box starts at (190, 820) and is 60 wide; move both together.
  s += `<circle cx="220" cy="850" r="40" fill="url(#caveGlow)" opacity="0.6"/>`;
  // Darkens only the top 30 percent, down to y = 288, and leaves the title bright because that is
  // drawn afterwards.
  s += `<rect width="${W}" height="${H}" fill="url(#shade)"/>`;
  return s;
}

function titleText(t) {
  const font = `font-family="${fontFamily}" text-anchor="middle"`;
  let s = "";
  // Baseline of the name; the rule, star and subtitle follow it, but the latin line stays at 170.
  let y = 250;
  if (t.latin) {
    s += `<text ${font} x="${W / 2}" y="170" font-size="26" letter-spacing="8" fill="#e9deaf" opacity="0.9">${t.latin}</text>`;
  }
  // A dark outline under a golden fill, and a thin light edge on top.
  s += `<text ${font} x="${W / 2}" y="${y}" font-size="${t.size}" font-weight="bold" fill="#2a1230" stroke="#2a1230" stroke-width="12" stroke-linejoin="round">${t.name}</text>`;
  s += `<text ${font} x="${W / 2}" y="${y}" font-size="${t.size}" font-weight="bold" fill="url(#gold)" stroke="#fff8e0" stroke-width="1.2">${t.name}</text>`;
  s += `<line x1="120" y1="${y + 34}" x2="420" y2="${y + 34}" stroke="#e9deaf" stroke-width="1.5" opacity="0.7"/>`;
  s += star(W / 2, y + 34, 7, "#e9deaf", 1, Math.PI / 8);
  // Painting the stroke first keeps it behind the fill, so one element gives an outline that
  // doesn't eat into the small letters.
  s += `<text ${font} x="${W / 2}" y="${y + 76}" font-size="24" fill="#f4ead0" stroke="#1c1030" stroke-width="4" paint-order="stroke">${t.sub}</text>`;
  return s;
}

for (const [lang, t] of Object.entries(titles)) {
  write(`Pictures/Title/Title${lang}.png`, W, H, sky() + landscape() + titleText(t));
  console.log(`Pictures/Title/Title${lang}.png`);
}

// The splash: a lantern in the dark, its light falling on the name.
{
  const font = `font-family="${fontFamily}" text-anchor="middle"`;
  // The splash doesn't call sky, so it needs its own gradients, including its own "gold".
  let s = `<defs><radialGradient id="light" cx="0.5" cy="0.42" r="0.6"><stop offset="0" stop-color="#5a3a2a"/><stop offset="0.5" stop-color="#22162a"/><stop offset="1" stop-color="#0a0810"/></radialGradient>
    <radialGradient id="flame"><stop offset="0" stop-color="#ffe6a0" stop-opacity="0.9"/><stop offset="1" stop-color="#ff9a40" stop-opacity="0"/></radialGradient>
    <linearGradient id="gold" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#fff4c0"/><stop offset="1" stop-color="#d08c30"/></linearGradient></defs>`;
  s += `<rect width="${W}" height="${H}" fill="url(#light)"/>`;
  s += stars(11, 60, H).replaceAll("#fff8e8", "#ffdca0");
  s += `<circle cx="${W / 2}" cy="380" r="190" fill="url(#flame)"/>`;
  // The box spans 270 to 490 in y, which puts its centre at 380, the centre of the flame glow.
  s += icon("lantern-flame", W / 2 - 110, 270, 220, "#ffd27a");
  // The radius exceeds half the width (270), so the sides of the ring fall outside the picture and
  // only arcs above and below remain.
  s += `<circle cx="${W / 2}" cy="${380}" r="300" fill="none" stroke="#e9deaf" stroke-width="1" opacity="0.25"/>`;
  s += `<text ${font} x="${W / 2}" y="600" font-size="58" font-weight="bold" letter-spacing="6" fill="url(#gold)">FARHOLLOW</text>`;
  s += `<line x1="150" y1="630" x2="390" y2="630" stroke="#e9deaf" stroke-width="1.5" opacity="0.6"/>`;
  s += `<text ${font} x="${W / 2}" y="668" font-size="20" letter-spacing="4" fill="#e9deaf" opacity="0.85">AN IDLE ADVENTURE</text>`;
  write("Pictures/Title/Splash.png", W, H, s);
  console.log("Pictures/Title/Splash.png");
}

// This list is kept by hand, so it must be updated whenever an icon call above changes.
attribution("Pictures/Title", "render-screens.mjs", [
  "Title*.png <- cave-entrance, pine-tree, swordman, lantern-flame",
  "Splash.png <- lantern-flame",
]);
