// Walks the password-reset page the way a player on a phone would, in the system's headless
// Chromium, and prints what it saw as one JSON object; the test suite decides what is right.
//
//   node reset-page.mjs LINK NEW_PASSWORD [SCREENSHOT_FOLDER]
import { chromium } from 'playwright-core';
import path from 'node:path';

const [link, newPassword, shots] = process.argv.slice(2);
if (!link || !newPassword) {
  console.error('usage: node reset-page.mjs LINK NEW_PASSWORD [SCREENSHOT_FOLDER]');
  process.exit(64);
}

// Chromium refuses to start its sandbox as root; anyone else keeps it.
const asRoot = typeof process.getuid === 'function' && process.getuid() === 0;
const browser = await chromium.launch({
  executablePath: process.env.MOONRUN_CHROMIUM || '/usr/bin/chromium',
  args: asRoot ? ['--no-sandbox'] : [],
});
const seen = {};
try {
  const page = await browser.newPage({ viewport: { width: 360, height: 740 } });
  const shot = async (name) => { if (shots) await page.screenshot({ path: path.join(shots, name), fullPage: true }); };

  // What is on screen: every field's edges against the screen's width, and the visible text.
  const look = async (response) => ({
    status: response.status(),
    text: await page.locator('body').innerText(),
    fields: await page.locator('input:not([type=hidden]), button').evaluateAll((els) =>
      els.map((e) => { const r = e.getBoundingClientRect(); return { left: r.left, right: r.right }; })),
    // The column the text is set in: a field wider than it sticks out past the text's margin.
    column: await page.evaluate(() => {
      const body = document.body, style = getComputedStyle(body), r = body.getBoundingClientRect();
      return { left: r.left + parseFloat(style.paddingLeft), right: r.right - parseFloat(style.paddingRight) };
    }),
    screenWidth: await page.evaluate(() => document.documentElement.clientWidth),
    pageWidth: await page.evaluate(() => document.documentElement.scrollWidth),
  });
  const submit = async () => {
    const [response] = await Promise.all([
      page.waitForResponse((r) => r.request().method() === 'POST'),
      page.click('button[type=submit]'),
    ]);
    await page.waitForLoadState();
    return look(response);
  };

  seen.form = await look(await page.goto(link));
  await shot('reset-form.png');

  // A value longer than the form reader takes: the field's own maxlength would stop a person
  // typing it, so it goes (as a pasted-in script or an old browser would send it anyway).
  const long = 'x'.repeat(2000);
  await page.locator('input[type=password]').evaluateAll((els) => els.forEach((e) => e.removeAttribute('maxlength')));
  await page.fill('input[name=password]', long);
  await page.fill('input[name=confirm]', long);
  seen.longValue = await submit();
  await shot('reset-long-value.png');

  await page.fill('input[name=password]', newPassword);
  await page.fill('input[name=confirm]', newPassword);
  seen.done = await submit();
  await shot('reset-done.png');

  seen.reused = await look(await page.goto(link));
  await shot('reset-reused.png');
} finally {
  await browser.close();
}
console.log(JSON.stringify(seen));
