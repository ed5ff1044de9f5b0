#!/usr/bin/env bash
# Idle CPU and memory of a window under Xvfb, for paired runs against bench/window/EmptyWindow.
#   bench/window/idle.sh DISPLAY MODE WAIT MEASURE LOG [unfocus] -- COMMAND...
# MODE: menu (stay where the program starts), table (collect the day's reward, click the first room's play button,
# then start; needs a data folder past the consent screen), empty. Waits for "First frame drawn" in the output, optionally gives the focus to
# another window (unfocus), waits WAIT s, then prints the process's CPU over MEASURE s as % of one core, its
# resident memory and its first-frame time. SHOT=FILE.png also saves the screen.
disp=$1; mode=$2; wait=$3; meas=$4; log=$5; unfocus=$6; shift 7
here=$(cd "$(dirname "$0")" && pwd)
DISPLAY=$disp ALSOFT_DRIVERS=null "$@" >"$log" 2>&1 &
pid=$!
for _ in $(seq 1 600); do grep -q "First frame drawn" "$log" && break; sleep 0.1; done
wid=""
for _ in $(seq 1 50); do wid=$(DISPLAY=$disp xdotool search --pid $pid 2>/dev/null | tail -1); [ -n "$wid" ] && break; sleep 0.1; done
if [ "$mode" = table ]; then
  sleep 3
  # the day's reward first (a first start of the day shows it), then the first room and its stake panel's start
  DISPLAY=$disp xdotool mousemove --window "$wid" 480 539 click 1; sleep 2
  DISPLAY=$disp xdotool mousemove --window "$wid" 640 615 click 1; sleep 1.5
  DISPLAY=$disp xdotool mousemove --window "$wid" 640 527 click 1
fi
other=""
if [ "$unfocus" = unfocus ]; then
  DISPLAY=$disp ALSOFT_DRIVERS=null "${EMPTY:-$here/EmptyWindow/bin/Release/net10.0/EmptyWindow}" >/dev/null 2>&1 & other=$!
  sleep 2
  owid=$(DISPLAY=$disp xdotool search --pid $other 2>/dev/null | tail -1)
  [ -n "$owid" ] && DISPLAY=$disp xdotool windowfocus --sync "$owid"
fi
sleep "$wait"
tck=$(getconf CLK_TCK)
read -r u0 s0 < <(awk '{print $14, $15}' /proc/$pid/stat)
t0=$(date +%s.%N)
sleep "$meas"
read -r u1 s1 < <(awk '{print $14, $15}' /proc/$pid/stat)
t1=$(date +%s.%N)
rss=$(awk '/VmRSS/{print $2}' /proc/$pid/status)
cpu=$(echo "scale=1; 100*(($u1+$s1)-($u0+$s0))/$tck/($t1-$t0)" | bc)
ff=$(grep -o "First frame drawn [0-9]* ms" "$log" | grep -o "[0-9]*")
[ -n "${SHOT:-}" ] && DISPLAY=$disp import -window root "$SHOT"
echo "$mode${unfocus:+ $unfocus} cpu%=$cpu rss_mb=$((rss/1024)) first_frame_ms=$ff"
[ -n "$other" ] && kill $other
kill -TERM $pid; wait $pid 2>/dev/null
