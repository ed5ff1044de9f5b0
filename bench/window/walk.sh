#!/usr/bin/env bash
# Walks the menu's screens in a real window under Xvfb and prints the frames a player waited on:
#   bench/window/walk.sh DISPLAY DATADIR LOG [SHOTDIR] -- COMMAND...
# The display must be 1920x1080 or larger (the window opens at 1280x720). DATADIR is emptied
# but for the start-up profile, with the consent given and the window's size kept at 1280x720. From the first frame: the main menu (the day's
# reward is collected with Escape), the store, the leaderboards, the how-to-play screen (each closed with
# Escape), then the first room's Play and the stake panel's start, a few seconds at the table, and a close
# through the quit signal (the game saves and logs its pacing line). Prints every "Slow frame" line and the pacing
# line, among the walk's steps by time. SHOTDIR, if given, gets menu.png and store.png (the window).
disp=$1; data=$2; log=$3; shots=$4
[ "$4" = "--" ] && shots=""
while [ "$1" != "--" ]; do shift; done; shift
# The runtime's start-up profile (startup.jitprofile) stays from the last walk in the same folder, as a player's
# would; count the walks after the first.
mkdir -p "$data"; find "$data" -mindepth 1 -maxdepth 1 ! -name startup.jitprofile -exec rm -rf {} +
echo '{"WindowWidth":{"int":1280},"WindowHeight":{"int":720},"FirstTime":{"int":1}}' > "$data/prefs.json"
DISPLAY=$disp ALSOFT_DRIVERS=null "$@" --data-dir "$data" --windowed >"$log" 2>&1 &
pid=$!
for _ in $(seq 1 600); do grep -q "First frame drawn" "$log" && break; sleep 0.1; done
wid=""
for _ in $(seq 1 50); do wid=$(DISPLAY=$disp xdotool search --pid $pid 2>/dev/null | tail -1); [ -n "$wid" ] && break; sleep 0.1; done
x() { DISPLAY=$disp xdotool "$@"; }
steps=""
mark() { steps="$steps$(date +%T.%3N) $1\n"; }
click() { mark "$4"; x mousemove --window "$wid" "$1" "$2" click 1; sleep "$3"; }
key() { mark "$3"; x key --window "$wid" "$1"; sleep "$2"; }
sleep 3
key Escape 1.5 reward               # the day's reward, collected as it closes
[ -n "$shots" ] && DISPLAY=$disp import -window "$wid" "$shots/menu.png"
click 613 688 2.5 store             # the store
[ -n "$shots" ] && DISPLAY=$disp import -window "$wid" "$shots/store.png"
key Escape 1.5 close
click 867 688 2.5 leaderboards      # the leaderboards
key Escape 1.5 close
click 843 44 2.5 howtoplay          # how to play
key Escape 1.5 close
click 640 615 1.5 play              # the first room's Play
click 640 527 5 start               # the stake panel's start: the table opens
kill -TERM $pid; wait $pid 2>/dev/null
# The slow frames among the steps (each step's time as it was taken), by time.
{ printf "$steps" | sed 's/$/ (walk)/'; grep -E "First frame drawn|Slow frame|Frame pacing" "$log" | sed 's/ \[Log\]//'; } | sort
