#!/usr/bin/env bash
# Publishes the win-x64 build and runs it under Wine, headless and in a window under Xvfb, and
# fails on any of the faults the Windows build has had: text in the built-in pixel font, a data
# folder outside the per-user local application data folder, standard output that is not UTF-8
# (the "§" of the kits' keys), a window without its title or icon, an executable without its
# icon, and Ctrl+C in a console not ending the run as a quit does.
#
#   tools/wine-check.sh            # needs wine (Debian: apt-get install wine64), Xvfb, python3
#
# Prints one line per check and ends with "wine-check: N checks failed" (exit 1) or
# "wine-check: passed" (exit 0); exit 2 when Wine or Xvfb is missing.
set -uo pipefail
cd "$(dirname "$0")/.."

for tool in wine Xvfb python3; do
    if ! command -v "$tool" >/dev/null 2>&1; then
        echo "wine-check: $tool is not installed (Debian: apt-get install wine64 xvfb python3)" >&2
        exit 2
    fi
done

work="$(mktemp -d "${TMPDIR:-/tmp}/twinfronts-wine.XXXXXX")"
xvfb_pid=""
game_pid=""
cleanup() {
    [ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null
    [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null
    wineserver -k >/dev/null 2>&1
    rm -rf "$work"
}
trap cleanup EXIT

# A prefix of the check's own; without Mono and Gecko, which a self-contained .NET build never asks for.
export WINEPREFIX="$work/prefix"
export WINEDEBUG=-all
export WINEDLLOVERRIDES="mscoree,mshtml="
failures=0
pass() { echo "wine-check: ok   $*"; }
fail() { echo "wine-check: FAIL $*"; failures=$((failures + 1)); }

SECONDS=0
if ! dotnet publish src/TwinFronts -p:PublishProfile=win-x64 -v q -nologo >"$work/publish.log" 2>&1; then
    cat "$work/publish.log" >&2
    echo "wine-check: the win-x64 build did not publish" >&2
    exit 1
fi
publish_dir="src/TwinFronts/bin/publish/win-x64"
exe="$publish_dir/TwinFronts.exe"
echo "wine-check: published in ${SECONDS} s"

# Wine's own processes take the display they start with, so the X server comes first.
Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$work/display" 2>/dev/null &
xvfb_pid=$!
for _ in $(seq 100); do
    [ -s "$work/display" ] && break
    sleep 0.1
done
export DISPLAY=":$(cat "$work/display")"
SECONDS=0
wineboot -i >/dev/null 2>&1
echo "wine-check: Wine prefix made in ${SECONDS} s"

# The executable carries its icon: the icon's largest image is stored in it as it is in the .ico.
if python3 - "$exe" src/TwinFronts/Assets/twinfronts.png <<'EOF'
import sys
exe = open(sys.argv[1], "rb").read()
png = open(sys.argv[2], "rb").read()
sys.exit(0 if png[:256] in exe else 1)
EOF
then pass "the executable carries the game's icon"; else fail "the executable has no icon of the game's"; fi

# JSON that a UTF-8 reader takes, holding a "§" key.
utf8_json() {
    python3 - "$1" <<'EOF'
import json, sys
data = open(sys.argv[1], "rb").read()
try:
    text = data.decode("utf-8")
    json.loads(text)
except ValueError:
    sys.exit(1)
sys.exit(0 if "\u00a7" in text else 3)
EOF
}

# 1. Headless: the bot plays Mission1 with the data folder Windows gives the player.
SECONDS=0
wine "$exe" --headless --scene Mission1 --autoplay --summary >"$work/summary.json" 2>"$work/headless.log"
status=$?
echo "wine-check: headless Mission1 took ${SECONDS} s (exit $status)"
[ "$status" -eq 0 ] && pass "headless run ends with exit 0" || fail "headless run ended with exit $status: $(tail -3 "$work/headless.log")"
if utf8_json "$work/summary.json"; then pass "--summary is UTF-8 JSON with the kits' \"§\" keys"; else fail "--summary is not UTF-8 JSON with \"§\" (a byte A7 alone means the console's code page)"; fi
result="$(python3 -c 'import json,sys; print(json.load(open(sys.argv[1], encoding="utf-8"))["mission"]["result"])' "$work/summary.json" 2>/dev/null)"
[ "$result" = "won" ] && pass "the bot won Mission1" || fail "Mission1 ended as \"$result\""
folder="$(sed -n 's/^\[Info\] Data folder: //p' "$work/headless.log" | tr -d '\r' | head -1)"
case "$folder" in
    *'\AppData\Local\'*) pass "data folder under the local application data folder ($folder)" ;;
    *) fail "data folder is \"$folder\", not under AppData\\Local" ;;
esac
wine "$exe" --dump-store >"$work/dump.json" 2>"$work/dump.log"
if utf8_json "$work/dump.json"; then pass "--dump-store is UTF-8 JSON with \"§\""; else fail "--dump-store is not UTF-8 JSON with \"§\""; fi

# 2. Ctrl+C in a console ends the run as a quit does: the summary is printed, exit 130.
wine "$exe" --headless --scene Mission1 --frames 10000000 --summary --data-dir 'C:\twinfronts-ctrl-c' >"$work/ctrlc.json" 2>"$work/ctrlc.log" &
game_pid=$!
for _ in $(seq 200); do
    grep -q "Scene loaded" "$work/ctrlc.log" 2>/dev/null && break
    sleep 0.1
done
kill -INT "$game_pid"
wait "$game_pid"
status=$?
game_pid=""
if [ "$status" -eq 130 ] && python3 -c 'import json,sys; json.loads(open(sys.argv[1], "rb").read().decode("utf-8"))' "$work/ctrlc.json" 2>/dev/null; then
    pass "Ctrl+C ends the run as a quit (exit 130, summary printed)"
else
    fail "Ctrl+C ended the run with exit $status: $(tail -2 "$work/ctrlc.log")"
fi

# 3. In a window under Xvfb: the window's title and icon, the vector UI font, a screenshot.
SECONDS=0
wine "$exe" --scene Mission1 --autoplay --frames 240 --screenshot 'C:\twinfronts-mission.png' --data-dir 'C:\twinfronts-window' \
    >/dev/null 2>"$work/window.log" &
game_pid=$!
window=""
for _ in $(seq 300); do
    window="$(xwininfo -root -tree 2>/dev/null | grep '"Twin Fronts"' | awk '{print $1}' | head -1)"
    [ -n "$window" ] && break
    sleep 0.1
done
if [ -n "$window" ]; then
    pass "the window is titled \"Twin Fronts\""
    # The icon is set just after the window is made, on whichever of Wine's X windows carries the title.
    icon=0
    for _ in $(seq 100); do
        for id in $(xwininfo -root -tree 2>/dev/null | grep '"Twin Fronts"' | awk '{print $1}'); do
            xprop -id "$id" _NET_WM_ICON 2>/dev/null | grep -q "Icon (" && icon=1
        done
        [ "$icon" -eq 1 ] && break
        sleep 0.1
    done
    if [ "$icon" -eq 1 ]; then pass "the window shows the game's icon"; else fail "the window has no icon"; fi
else
    fail "no window titled \"Twin Fronts\" appeared"
fi
wait "$game_pid"
status=$?
game_pid=""
echo "wine-check: window run took ${SECONDS} s (exit $status)"
[ "$status" -eq 0 ] && pass "window run ends with exit 0" || fail "window run ended with exit $status: $(tail -3 "$work/window.log")"
if grep -q "UI font: .*\.ttf" "$work/window.log" && ! grep -q "using the built-in font" "$work/window.log"; then
    pass "the UI is drawn in a vector font ($(sed -n 's/.*UI font: \([^ ]*\).*/\1/p' "$work/window.log" | head -1))"
else
    fail "the UI fell back to the built-in pixel font"
fi
shot="$WINEPREFIX/drive_c/twinfronts-mission.png"
if [ -s "$shot" ]; then
    cp "$shot" "${WINE_CHECK_SCREENSHOT:-$work/mission.png}"
    pass "the mission was drawn (screenshot $(stat -c %s "$shot") bytes)"
else
    fail "no screenshot of the mission"
fi

if [ "$failures" -gt 0 ]; then
    echo "wine-check: $failures checks failed"
    exit 1
fi
echo "wine-check: passed"
